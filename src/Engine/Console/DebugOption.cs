using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine.Console;

/// <summary>One entry of the console: a value of a registered container, or an action on it.</summary>
/// <remarks>
/// Reads and writes go straight to the container's property, so the console always shows the live value.
/// Setters clamp numbers into <see cref="Min"/>..<see cref="Max"/>; an exception thrown by the container's getter,
/// setter or method reaches the caller unwrapped. Main thread only.
/// </remarks>
public sealed class DebugOption
{
    private readonly PropertyInfo? _property;
    private readonly MethodInfo? _method;
    private readonly object? _target;

    internal DebugOption(object container, PropertyInfo property, DebugOptionAttribute attribute, string category, long sequence)
        : this(container, property, attribute, category, sequence, KindOf(property.PropertyType))
    {
        _property = property;
        _target = property.GetMethod!.IsStatic ? null : container;
        IsReadOnly = Kind == DebugOptionKind.Value || attribute.ReadOnly || property.SetMethod is null;
    }

    internal DebugOption(object container, MethodInfo method, DebugOptionAttribute attribute, string category, long sequence)
        : this(container, method, attribute, category, sequence, DebugOptionKind.Action)
    {
        _method = method;
        _target = method.IsStatic ? null : container;
    }

    private DebugOption(object container, MemberInfo member, DebugOptionAttribute attribute, string category, long sequence, DebugOptionKind kind)
    {
        Container = container;
        MemberName = member.Name;
        Name = string.IsNullOrWhiteSpace(attribute.Name) ? SpaceWords(member.Name) : attribute.Name;
        Category = category;
        SortOrder = attribute.SortOrder;
        Tooltip = attribute.Tooltip;
        Min = attribute.Min;
        Max = attribute.Max;
        Kind = kind;
        Sequence = sequence;
    }

    public object Container { get; }

    /// <summary>The property or method behind the option.</summary>
    public string MemberName { get; }

    public string Name { get; }

    public string Category { get; }

    public int SortOrder { get; }

    public string? Tooltip { get; }

    public DebugOptionKind Kind { get; }

    /// <summary>True for values the console only shows; false for actions.</summary>
    public bool IsReadOnly { get; }

    public double Min { get; }

    public double Max { get; }

    /// <summary>Both bounds are finite, so the console can offer a slider.</summary>
    public bool HasRange => double.IsFinite(Min) && double.IsFinite(Max);

    internal long Sequence { get; }

    /// <summary>The current value (null for actions).</summary>
    public object? GetValue() => _property is null ? null : Call(() => _property.GetValue(_target));

    public int GetInt() => (int)ValueOf(DebugOptionKind.Integer)!;

    public float GetFloat()
    {
        var value = ValueOf(DebugOptionKind.Float);
        return value is double d ? (float)d : (float)value!;
    }

    public bool GetBool() => (bool)ValueOf(DebugOptionKind.Boolean)!;

    public string GetText() => (string?)ValueOf(DebugOptionKind.Text) ?? string.Empty;

    /// <summary>The value as the console prints it (invariant culture).</summary>
    public string FormatValue() => GetValue() switch
    {
        null => Kind == DebugOptionKind.Action ? string.Empty : "null",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        bool b => b ? "on" : "off",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        var other => other.ToString() ?? string.Empty,
    };

    /// <summary>Sets an integer option, clamped into its range.</summary>
    public void SetInt(int value)
    {
        Writable(DebugOptionKind.Integer);
        var clamped = Math.Clamp((double)value, Min, Max);
        Write((int)Math.Clamp(Math.Round(clamped), int.MinValue, int.MaxValue));
    }

    /// <summary>Sets a float option, clamped into its range.</summary>
    public void SetFloat(float value)
    {
        Writable(DebugOptionKind.Float);
        if (float.IsNaN(value))
            throw new ArgumentException($"'{Category}/{Name}' takes a number, not NaN.", nameof(value));
        var clamped = Math.Clamp(value, Min, Max);
        Write(_property!.PropertyType == typeof(double) ? clamped : (object)(float)clamped);
    }

    public void SetBool(bool value)
    {
        Writable(DebugOptionKind.Boolean);
        Write(value);
    }

    public void SetText(string? value)
    {
        Writable(DebugOptionKind.Text);
        Write(value ?? string.Empty);
    }

    /// <summary>Runs an action option.</summary>
    public void Invoke()
    {
        if (_method is null)
            throw new InvalidOperationException($"'{Category}/{Name}' is a value, not an action.");
        Call(() => _method.Invoke(_target, null));
    }

    public override string ToString() => $"{Category}/{Name}";

    internal static DebugOptionKind KindOf(Type type) =>
        type == typeof(int) ? DebugOptionKind.Integer
        : type == typeof(float) || type == typeof(double) ? DebugOptionKind.Float
        : type == typeof(bool) ? DebugOptionKind.Boolean
        : type == typeof(string) ? DebugOptionKind.Text
        : DebugOptionKind.Value;

    /// <summary>"TimeScale" reads "Time Scale"; runs of capitals ("FPS") stay together.</summary>
    internal static string SpaceWords(string name)
    {
        var builder = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (i > 0 && char.IsUpper(c) &&
                (char.IsLower(name[i - 1]) || char.IsDigit(name[i - 1]) || (i + 1 < name.Length && char.IsLower(name[i + 1]) && char.IsUpper(name[i - 1]))))
                builder.Append(' ');
            builder.Append(c == '_' ? ' ' : c);
        }
        return builder.ToString();
    }

    private object? ValueOf(DebugOptionKind kind)
    {
        if (Kind != kind)
            throw new InvalidOperationException($"'{Category}/{Name}' holds {Kind}, not {kind}.");
        return GetValue();
    }

    private void Writable(DebugOptionKind kind)
    {
        if (Kind != kind)
            throw new InvalidOperationException($"'{Category}/{Name}' holds {Kind}, not {kind}.");
        if (IsReadOnly)
            throw new InvalidOperationException($"'{Category}/{Name}' is read-only.");
    }

    private void Write(object value) => Call(() =>
    {
        _property!.SetValue(_target, value);
        return null;
    });

    private static object? Call(Func<object?> call)
    {
        try
        {
            return call();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
