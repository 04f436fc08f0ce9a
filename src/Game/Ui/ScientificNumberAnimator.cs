using System.Collections;
using Engine.Timing;
using Engine.Ui.Elements;

namespace Game.Ui;

/// <summary>Shows a <see cref="ScientificFloat"/> on a text element and counts it to new values over time.</summary>
/// <remarks>
/// <para>At most one count runs; <see cref="UpdateValue"/> replaces a running one. The count is
/// advanced by <see cref="Tick"/>, which its owner calls once per frame with the frame's scaled
/// time, from the frame after the one in which <see cref="UpdateValue"/> was called.</para>
/// <para>Each call of <see cref="UpdateValue"/> adds its own one-shot handler to
/// <see cref="UpdateComplete"/>, so the completion callback of an interrupted count runs at the
/// next completion or at <see cref="Dispose"/>. Main thread only.</para>
/// </remarks>
public sealed class ScientificNumberAnimator : IDisposable
{
    /// <summary>Two decimals with magnitude suffixes (<see cref="Extensions.Beautify"/>).</summary>
    public static readonly ScientificFloatFormatter DefaultFormatter = static value => value.Beautify(2);

    private Count? _updateRoutine;
    private bool _disposed;
    private readonly Text? _host;
    private Engine.Routines.Routine? _driver;

    /// <summary>Shows <paramref name="value"/> on a text element, whose behaviour then runs the counts once a frame.</summary>
    public ScientificNumberAnimator(Text text, ScientificFloat value, ScientificFloatFormatter? formatter = null)
        : this(new TextElementTarget(text), value, formatter) => _host = text;

    /// <summary>Shows <paramref name="value"/> on <paramref name="text"/> through <paramref name="formatter"/> at once.</summary>
    /// <param name="text">The text element written.</param>
    /// <param name="value">The shown value; a completed count writes its target into this object.</param>
    /// <param name="formatter">The display form; <see cref="DefaultFormatter"/> when none is given.</param>
    public ScientificNumberAnimator(ITextTarget text, ScientificFloat value, ScientificFloatFormatter? formatter = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(value);
        Behaviour = text;
        SetText = shown => text.Text = shown;
        Value = value;
        Formatter = formatter ?? DefaultFormatter;
        Show();
    }

    /// <summary>Raised when a count reaches its target, and once by <see cref="Dispose"/>.</summary>
    public event Action? UpdateComplete;

    /// <summary>The text element that hosts the count.</summary>
    public ITextTarget Behaviour { get; }

    /// <summary>Turns <see cref="Value"/> into the shown text.</summary>
    public ScientificFloatFormatter Formatter { get; private set; }

    /// <summary>Writes the text element's text.</summary>
    public Action<string> SetText { get; }

    /// <summary>The shown value.</summary>
    public ScientificFloat Value { get; private set; }

    /// <summary>Whether a count is running.</summary>
    public bool IsUpdating => _updateRoutine is not null;

    /// <summary>Uses <paramref name="formatter"/> from now on and shows the value with it at once.</summary>
    public void SetFormat(ScientificFloatFormatter formatter)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(formatter);
        Formatter = formatter;
        Show();
    }

    /// <summary>The shown value.</summary>
    public ScientificFloat GetValue() => Value;

    /// <summary>Counts the shown value to <paramref name="to"/> over <paramref name="timer"/> seconds of scaled time.</summary>
    /// <remarks>
    /// Each tick adds (to − value at the start) × tick time ÷ <paramref name="timer"/> and shows the
    /// result; the tick that uses up the time writes <paramref name="to"/>'s mantissa and exponent
    /// into <see cref="Value"/>, shows it and raises <see cref="UpdateComplete"/>. With
    /// <paramref name="timer"/> ≤ 0 that happens within this call.
    /// </remarks>
    /// <param name="to">The target value.</param>
    /// <param name="timer">The duration in seconds of scaled time.</param>
    /// <param name="onComplete">Called once, at the next raising of <see cref="UpdateComplete"/>.</param>
    public void UpdateValue(ScientificFloat to, float timer, Action? onComplete = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(to);
        ScientificFloat difference = to - Value;

        Action? handler = null;
        handler = () =>
        {
            UpdateComplete -= handler;
            onComplete?.Invoke();
        };
        UpdateComplete += handler;

        _updateRoutine = new Count(to, difference, timer);
        if (!(timer > 0f))
        {
            Complete();
            return;
        }

        if (_host is not null && _driver is not { IsRunning: true })
        {
            _driver = _host.StartRoutine(Drive());
        }
    }

    /// <summary>Ticks the running count once a frame with the scaled frame time, from the next frame on.</summary>
    private IEnumerator Drive()
    {
        while (IsUpdating)
        {
            yield return null;
            Tick(GameTime.DeltaTime);
        }
    }

    /// <summary>Advances the running count by one frame of <paramref name="deltaSeconds"/> scaled seconds.</summary>
    /// <remarks>Does nothing while no count runs.</remarks>
    public void Tick(float deltaSeconds)
    {
        if (!(deltaSeconds >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "A frame time is a non-negative number of seconds.");
        }

        if (_updateRoutine is not { } count)
        {
            return;
        }

        count.Remaining -= deltaSeconds;
        Value = Value + (count.Difference * deltaSeconds / count.Total);
        Show();
        if (count.Remaining <= 0f)
        {
            Complete();
        }
    }

    /// <summary>Stops a running count and raises <see cref="UpdateComplete"/>, so pending callbacks run.</summary>
    /// <remarks>Later calls do nothing; the animator takes no new counts afterwards.</remarks>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _updateRoutine = null;
        _driver?.Stop();
        UpdateComplete?.Invoke();
        UpdateComplete = null;
    }

    private void Complete()
    {
        ScientificFloat target = _updateRoutine!.Target;

        // Forgotten before raising, so that a callback may start the next count.
        _updateRoutine = null;
        Value.Prefix = target.Prefix;
        Value.Power = target.Power;
        Show();
        UpdateComplete?.Invoke();
    }

    private void Show() => SetText(Formatter(Value));

    private sealed class Count(ScientificFloat target, ScientificFloat difference, float total)
    {
        public ScientificFloat Target { get; } = target;

        public ScientificFloat Difference { get; } = difference;

        public ScientificFloat Total { get; } = total > 0f ? total : ScientificFloat.Zero;

        public float Remaining { get; set; } = total;
    }
}
