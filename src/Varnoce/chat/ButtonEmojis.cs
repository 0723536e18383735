using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// An emoji strip: one button per emoji of the sheet; a tap appends that emoji's code to the
/// field the strip writes to, the caret at the end.
/// </summary>
public partial class ButtonEmojis : Behaviour
{
    private static readonly AppLocal<ButtonEmojis?> _instance = new();
    private static readonly AppLocal<InputField?> _field = new();

    public static ButtonEmojis? Instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The field the strips append to.</summary>
    public static InputField? GlobalIField { get => _field.Value; set => _field.Value = value; }

    public void Init() => Instance = this;

    /// <summary>Appends an emoji code to the target field.</summary>
    public static void Append(string code)
    {
        if (GlobalIField is not { } field) return;
        field.text += code;
        field.caretPosition = field.text.Length;
    }
}
