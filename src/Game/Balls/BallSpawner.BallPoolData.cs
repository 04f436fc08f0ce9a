using Engine.Scenes;
using Engine.Templates;

namespace Game.Balls;

public sealed partial class BallSpawner
{
    /// <summary>The pool of one ball kind.</summary>
    /// <param name="BallType">The kind of every ball in the pool.</param>
    /// <param name="Pool">The pool itself.</param>
    public readonly record struct BallPoolData(BallType BallType, ObjectPool<BallBaseBehaviour> Pool)
    {
        /// <summary>A pool of <see cref="InitialPoolSize"/> balls built from <paramref name="source"/> under <paramref name="parent"/>.</summary>
        /// <param name="template">The kind's template record, whose kind the pool takes.</param>
        public BallPoolData(BallBaseBehaviour template, Template source, SceneNode parent)
            : this(template.BallType, new ObjectPool<BallBaseBehaviour>(source, InitialPoolSize, parent))
        {
        }
    }
}
