using System.Numerics;
using Game.Ui;

namespace Game.Audio;

public sealed partial class GameSoundEffects
{
    // Within one arc a thrown ball keeps its horizontal heading; a turn sharper than this is a bounce off a wall.
    private const float BounceCosine = 0.5f;
    private const float MinStep = 1e-3f;
    private const float CoinPitchStep = 0.045f;
    private const float MaxCoinPitch = 1.8f;

    /// <summary>Ticks a wall bounce when a flying ball's horizontal heading turns sharply between frames.</summary>
    private void WatchFlights()
    {
        for (var i = _flights.Count - 1; i >= 0; i--)
        {
            var flight = _flights[i];
            // The flight starts in the routine pass after the throw, so a ball not yet flying is still watched.
            if (!flight.Ball.IsActive || flight.Ball.IsGrounded || (flight.HasFlown && !flight.Ball.IsFlying))
            {
                DropFlight(i);
                continue;
            }
            if (!flight.Ball.IsFlying)
                continue;
            flight.HasFlown = true;
            var position = flight.Ball.Node.Position;
            var step = new Vector2(position.X - flight.LastPosition.X, position.Z - flight.LastPosition.Z);
            flight.LastPosition = position;
            if (step.Length() < MinStep)
                continue;
            var direction = Vector2.Normalize(step);
            if (flight.LastDirection != Vector2.Zero && Vector2.Dot(direction, flight.LastDirection) < BounceCosine)
                Play(SoundNames.WallBounce, 0.8f, Vary(0.08f));
            flight.LastDirection = direction;
        }
    }

    /// <summary>Ticks each coin of a flight as it reaches its target (the coin is put away then), each a little higher.</summary>
    private void WatchCoins()
    {
        foreach (var (animator, watch) in _coinFlights)
        {
            var coins = animator.Coins;
            if (watch.Flying.Length != coins.Count)
                watch.Flying = new bool[coins.Count];
            for (var i = 0; i < coins.Count; i++)
            {
                var active = coins[i].ActiveSelf;
                if (active && !watch.Flying[i])
                {
                    if (!watch.AnyFlying)
                        watch.Arrived = 0;
                    watch.Flying[i] = true;
                }
                else if (!active && watch.Flying[i])
                {
                    watch.Flying[i] = false;
                    Play(SoundNames.CoinTick, 1f, Math.Min(1f + CoinPitchStep * watch.Arrived++, MaxCoinPitch));
                }
            }
        }
    }

    private sealed class CoinWatch
    {
        public bool[] Flying { get; set; } = [];

        public int Arrived { get; set; }

        public bool AnyFlying => Array.IndexOf(Flying, true) >= 0;
    }
}
