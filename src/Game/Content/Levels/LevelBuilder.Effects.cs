/*
 * Turns a level's confetti data into launchers under the given root, each with one batch per
 * burst.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Game.Balls;
using Game.Content.Looks;

namespace Game.Content.Levels;

public static partial class LevelBuilder
{
    private static void BuildConfetti(SceneNode root, LevelData level)
    {
        for (var i = 0; i < level.Confetti.Count; i++)
        {
            var data = level.Confetti[i];
            var launcherObject = Child("Confetti launcher " + (i + 1), root, Vector3(data.Position));
            // Aim each launcher up and in towards the field's middle.
            var inward = -launcherObject.Node.Position with { Y = 0f };
            // Three parts up to one part inward leans the launcher about 18 degrees from vertical.
            // At the exact middle there is no inward direction, and normalizing a zero vector
            // would give NaN, so it points straight up.
            var up = System.Numerics.Vector3.UnitY * 3f + (inward.LengthSquared() > 0f ? System.Numerics.Vector3.Normalize(inward) : System.Numerics.Vector3.Zero);
            launcherObject.Node.Rotation = Rotations.FromToRotation(System.Numerics.Vector3.UnitY, System.Numerics.Vector3.Normalize(up));
            var batches = new ConfettiBatch[data.Bursts.Count];
            for (var b = 0; b < data.Bursts.Count; b++)
            {
                var effect = ConfettiLooks.Create(launcherObject, pieces: 80, speed: 10f, spreadDegrees: 24f);
                // Burst times share one start, but a batch holds the wait since the previous one:
                // 0.5, 1.2 and 2 become 0.5, 0.7 and 0.8, before the minimum applies.
                var delay = b == 0 ? data.Bursts[0] : data.Bursts[b] - data.Bursts[b - 1];
                batches[b] = new ConfettiBatch([effect], MathF.Max(delay, ConfettiBehaviour.MinimumDelay));
            }
            launcherObject.AddComponent<ConfettiBehaviour>().Configure(batches, 0.5f);
        }
    }
}
