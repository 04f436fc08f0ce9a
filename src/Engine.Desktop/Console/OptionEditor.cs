using ImGuiNET;
using Engine.Console;
using Engine.Logging;

namespace Engine.Desktop.Console;

/// <summary>The ImGui widget of one console option, by its kind; a change is written straight to the option.</summary>
internal static class OptionEditor
{
    private const uint TextCapacity = 512;

    /// <summary>Shows the option; exceptions from the option's container reach the caller.</summary>
    public static void Show(DebugOption option)
    {
        if (option.Kind == DebugOptionKind.Action)
        {
            if (ImGui.Button(option.Name))
                option.Invoke();
        }
        else if (option.IsReadOnly)
        {
            ImGui.LabelText(option.Name, option.FormatValue());
        }
        else
        {
            Edit(option);
            // Once per finished edit (a click, a released slider, Enter in a text field), not per dragged frame.
            if (ImGui.IsItemDeactivatedAfterEdit())
                PlatformLog.Info($"Console changed {option} to {option.FormatValue()}");
        }
        if (option.Tooltip is { } tooltip && ImGui.IsItemHovered())
            ImGui.SetTooltip(tooltip);
    }

    private static void Edit(DebugOption option)
    {
        switch (option.Kind)
        {
            case DebugOptionKind.Integer:
            {
                var value = option.GetInt();
                var changed = option.HasRange
                    ? ImGui.SliderInt(option.Name, ref value, (int)option.Min, (int)option.Max)
                    : ImGui.InputInt(option.Name, ref value);
                if (changed)
                    option.SetInt(value);
                break;
            }
            case DebugOptionKind.Float:
            {
                var value = option.GetFloat();
                var changed = option.HasRange
                    ? ImGui.SliderFloat(option.Name, ref value, (float)option.Min, (float)option.Max, "%.3f")
                    : ImGui.DragFloat(option.Name, ref value, MathF.Max(0.001f, MathF.Abs(value) * 0.01f));
                if (changed)
                    option.SetFloat(value);
                break;
            }
            case DebugOptionKind.Boolean:
            {
                var value = option.GetBool();
                if (ImGui.Checkbox(option.Name, ref value))
                    option.SetBool(value);
                break;
            }
            case DebugOptionKind.Text:
            {
                // Committed on Enter, so the container sees whole entries rather than every keystroke.
                var value = option.GetText();
                if (ImGui.InputText(option.Name, ref value, TextCapacity, ImGuiInputTextFlags.EnterReturnsTrue))
                    option.SetText(value);
                break;
            }
            default:
                ImGui.LabelText(option.Name, option.FormatValue());
                break;
        }
    }
}
