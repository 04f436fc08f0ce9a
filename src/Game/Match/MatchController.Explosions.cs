/*
 * Ends the running turn when something explodes, listening to the explosion controller from
 * Initialize until Dispose.
 */
using Game.Balls;

namespace Game.Match;

/// <summary>Turn ends on explosions.</summary>
public sealed partial class MatchController
{
    private ExplosionController? _explosionController;

    private void SubscribeExplosions()
    {
        // Kept so that unsubscribing reaches this same object even if Instance has changed since.
        _explosionController = ExplosionController.Instance;
        if (_explosionController is not null)
            _explosionController.Exploded += OnExploded;
    }

    private void UnsubscribeExplosions()
    {
        if (_explosionController is not null)
            _explosionController.Exploded -= OnExploded;
        _explosionController = null;
    }

    /// <summary>
    /// Which object exploded is ignored; once the match has ended, OnTurnOver does nothing.
    /// </summary>
    private void OnExploded(IExplodable explodable) => OnTurnOver();
}
