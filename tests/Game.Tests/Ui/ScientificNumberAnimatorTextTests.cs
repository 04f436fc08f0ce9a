/*
 * Runs ScientificNumberAnimator on a real Text element under an EngineHost, where the host's
 * frames advance the count and the test never calls Tick. Expected texts come from
 * DefaultFormatter, so both sides use the same culture, whichever is current.
 */
using Engine.Hosting;
using Engine.Ui;
using Engine.Ui.Elements;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class ScientificNumberAnimatorTextTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OnATextElement_TheCountRunsWithTheFrames_AndEndsOnTheTarget()
    {
        var canvas = UiObjects.CreateCanvas();
        var text = UiObjects.Create<Text>("amount", canvas.GetComponent<Engine.Ui.Layout.RectTransform>()!);
        var animator = new ScientificNumberAnimator(text, new ScientificFloat(1f, 3));
        var completed = 0;
        Assert.Equal(ScientificNumberAnimator.DefaultFormatter(new ScientificFloat(1f, 3)), text.Value);

        animator.UpdateValue(new ScientificFloat(2f, 3), 1f, () => completed++);
        _host.RunFor(0.5);
        Assert.True(animator.IsUpdating);
        // Halfway from 1000 to 2000 is 1500; the band leaves room for a count that moves in whole
        // frames.
        Assert.InRange(animator.Value.ToDouble(), 1400, 1600);

        // The total of 1.1 seconds passes the one-second timer with some frames to spare, and the
        // single completion shows that those extra frames do nothing.
        _host.RunFor(0.6);
        Assert.False(animator.IsUpdating);
        Assert.Equal(1, completed);
        Assert.Equal(2000, animator.Value.ToDouble(), 3);
        Assert.Equal(ScientificNumberAnimator.DefaultFormatter(new ScientificFloat(2f, 3)), text.Value);
    }
}
