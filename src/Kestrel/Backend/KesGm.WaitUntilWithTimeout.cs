using Engine.Routines;
using Engine.Timing;

namespace Kestrel.Backend;

public sealed partial class KesGm
{
    /// <summary>A wait that ends when its predicate holds or its time, counted in scaled frame time, has run out.</summary>
    /// <remarks>Each poll (once a frame) first subtracts the frame's scaled delta time from the remaining time.</remarks>
    public sealed class WaitUntilWithTimeout(Func<bool> predicate, float timeout) : CustomWait
    {
        private readonly Func<bool> _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
        private float _timeout = timeout;

        public override bool KeepWaiting
        {
            get
            {
                _timeout -= GameTime.DeltaTime;
                return _timeout > 0 && !_predicate();
            }
        }
    }
}
