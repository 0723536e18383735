using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>What the typing keyboard reports: still typing, confirmed, cancelled, or left without either.</summary>
public enum KeyboardStatus { Visible, Done, Canceled, LostFocus }

/// <summary>
/// The typing keyboard of the emoji panel. The desktop has no on-screen keyboard: the panel's own
/// single-line field is it. Enter (or the panel's send button) confirms, Escape cancels, a click
/// elsewhere (an emoji, say) only takes the focus away.
/// </summary>
public sealed class DeviceKeyboard
{
    private readonly InputField _field;
    private bool _submitted;

    private DeviceKeyboard(InputField field)
    {
        _field = field;
        field.onSubmit.AddListener(OnSubmit);
        field.onEndEdit.AddListener(OnEndEdit);
        field.onSelect.AddListener(OnSelect);
    }

    public KeyboardStatus status { get; private set; } = KeyboardStatus.Visible;

    /// <summary>The typed text; emoji taps append to it.</summary>
    public string text
    {
        get => _field.text;
        set
        {
            _field.text = value ?? "";
            _field.caretPosition = _field.text.Length;
        }
    }

    /// <summary>Opens the keyboard on the field with the given text, focused.</summary>
    public static DeviceKeyboard Open(InputField field, string text)
    {
        var keyboard = new DeviceKeyboard(field) { text = text };
        field.ActivateInputField();
        return keyboard;
    }

    /// <summary>The confirm key of the keyboard: what Enter does.</summary>
    public void Confirm()
    {
        if (status is KeyboardStatus.Done or KeyboardStatus.Canceled) return;
        status = KeyboardStatus.Done;
    }

    /// <summary>Gives the field the focus back (after a tap elsewhere), the caret at the end.</summary>
    public void Refocus()
    {
        if (status is KeyboardStatus.Done or KeyboardStatus.Canceled) return;
        _field.ActivateInputField();
        _field.caretPosition = _field.text.Length;
        status = KeyboardStatus.Visible;
    }

    public void Close()
    {
        _field.onSubmit.RemoveListener(OnSubmit);
        _field.onEndEdit.RemoveListener(OnEndEdit);
        _field.onSelect.RemoveListener(OnSelect);
        _field.DeactivateInputField();
        _field.text = "";
    }

    private void OnSubmit(string _)
    {
        _submitted = true;
        Confirm();
    }

    private void OnEndEdit(string _)
    {
        if (_submitted || status is KeyboardStatus.Done or KeyboardStatus.Canceled) return;
        status = App.Current.Input.IsKeyPressed(Keys.Escape) ? KeyboardStatus.Canceled : KeyboardStatus.LostFocus;
    }

    private void OnSelect(string _)
    {
        if (status == KeyboardStatus.LostFocus) status = KeyboardStatus.Visible;
    }
}
