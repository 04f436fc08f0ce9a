/*
 * Checks that interface events reach GameSoundEffects as sounds: a tick per coin landing, a click
 * per button press. The effects component picks up new objects by scanning at intervals, so a test
 * runs ScanInterval + 1 frames after creating, showing or destroying them before it relies on
 * their being watched or forgotten. Counts add up over a test, since one component serves all of
 * it.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Elements;
using Game.Audio;
using Game.Ui;

namespace Game.Tests.Audio;

[Collection(StaticStateCollection.Name)]
public sealed class InterfaceSoundTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly GameSoundEffects _effects;

    public InterfaceSoundTests()
    {
        var mixer = new AudioMixer(GameSoundSet.Build());
        mixer.Connect(new OfflineAudioOutput());
        _effects = new SceneObject("Sound").AddComponent<GameSoundEffects>();
        _effects.Initialize(mixer);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ACoinFlight_TicksOncePerCoin_AsEachArrives()
    {
        var canvas = UiObjects.CreateCanvas("Coins");
        var target = UiObjects.CreateElement("Target", canvas.RectTransform).SceneObject.Node;
        var coins = Enumerable.Range(0, 6).Select(i => UiObjects.CreateElement($"Coin{i}", canvas.RectTransform).SceneObject).ToArray();
        var animator = new SceneObject("Flight").AddComponent<MovingCoinAnimator>();
        animator.Bind(coins, target);
        _host.RunFrames(GameSoundEffects.ScanInterval + 1);
        var last = false;

        animator.Move(null, () => last = true);
        // -1 means that the first arrival has not been seen yet; the count is captured once, from
        // inside the wait condition, which doubles as a probe.
        var ticksWhenFirstArrived = -1;
        _host.RunUntil(() =>
        {
            if (ticksWhenFirstArrived < 0 && coins[0].ActiveSelf == false && _effects.PlayedCounts.ContainsKey(SoundNames.CoinTick))
                ticksWhenFirstArrived = _effects.PlayedCounts[SoundNames.CoinTick];
            return last;
        }, 5.0);
        // The wait ends on the finish callback; two more frames let the last coin's tick be
        // counted.
        _host.RunFrames(2);

        Assert.True(last);
        Assert.Equal(coins.Length, _effects.PlayedCounts.GetValueOrDefault(SoundNames.CoinTick));
        // The ticks come one by one as the coins land, not all at the start.
        Assert.InRange(ticksWhenFirstArrived, 1, 2);

        // A second flight ticks again from the lowest pitch.
        last = false;
        animator.Move(null, () => last = true);
        _host.RunUntil(() => last, 5.0);
        _host.RunFrames(2);
        // Counts carry on from the first flight: 6 + 6 = 12.
        Assert.Equal(2 * coins.Length, _effects.PlayedCounts[SoundNames.CoinTick]);
    }

    [Fact]
    public void Buttons_Click_OnceEachPress_EvenWhenTheyAppearLater()
    {
        var canvas = UiObjects.CreateCanvas("Panel");
        var early = UiObjects.Create<Button>("Early", canvas.RectTransform);
        var panel = UiObjects.CreateElement("Popup", canvas.RectTransform).SceneObject;
        var late = UiObjects.Create<Button>("Late", panel.GetComponent<Engine.Ui.Layout.RectTransform>()!);
        // The late button sits under this panel, so the first scan happens while it is hidden.
        panel.SetActive(false);
        _host.RunFrames(GameSoundEffects.ScanInterval + 1);

        early.Press();
        panel.SetActive(true);
        _host.RunFrames(GameSoundEffects.ScanInterval + 1);
        late.Press();
        late.Press();
        _host.RunFrames(GameSoundEffects.ScanInterval + 1);

        // One early press and two late ones make 3; a button hooked again by a later scan would
        // click twice and raise this.
        Assert.Equal(3, _effects.PlayedCounts.GetValueOrDefault(SoundNames.Button));
    }

    [Fact]
    public void PanelsThatAreDestroyed_AreForgotten_SoALongSessionDoesNotGrowTheSets()
    {
        _host.RunFrames(GameSoundEffects.ScanInterval + 1);
        var before = _effects.WatchedCount;
        for (var round = 0; round < 3; round++)
        {
            var canvas = UiObjects.CreateCanvas("Popup " + round);
            UiObjects.Create<Button>("Ok", canvas.RectTransform);
            UiObjects.Create<Button>("Cancel", canvas.RectTransform);
            new SceneObject("Flight").AddComponent<MovingCoinAnimator>();
            new SceneObject("Table").AddComponent<Game.Ui.Leaderboard.LeaderboardTableElement>();
            _host.RunFrames(GameSoundEffects.ScanInterval + 1);
            // Two buttons, one coin animator and one leaderboard table make the 4 watched objects;
            // the canvas itself adds nothing.
            Assert.Equal(before + 4, _effects.WatchedCount);

            SceneObject.Destroy(canvas.SceneObject);
            // Destroying the canvas takes its buttons along, but these two are scene roots of
            // their own and have to be destroyed by name.
            foreach (var gone in new[] { "Flight", "Table" })
                SceneObject.Destroy(_host.Scene.Roots.Single(root => root.Name == gone));
            _host.RunFrames(GameSoundEffects.ScanInterval + 1);
            Assert.Equal(before, _effects.WatchedCount);
        }
    }
}
