/*
 * Lets a player edit a string with keyboard, pointer and clipboard, and draws the caret over its
 * label. Typed and pasted text is filtered in Insert and, like the two deletes, stored through
 * Apply; text set from code goes through SetText, which skips the character filter. Both paths
 * raise the change event before they refresh the label, so the label shows what a handler left
 * behind. Focus starts in ActivateInputField and ends in DeactivateInputField, and Update reads
 * keys only in between. Positions are UTF-16 indexes into the raw text, and DisplayIndex and
 * RawIndex convert them when a mask is shown. InputCaret asks the field each time it draws whether
 * and where to paint.
 */
using System.Numerics;
using System.Text;

namespace Engine.UI;

public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }
public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }
public enum InputType { Standard, AutoCorrect, Password }

/// <summary>
/// An editable text. While focused it takes the typed text and the editing keys of the app's
/// input each frame; a handler of <see cref="onValueChanged"/> may set the text back (a filter).
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    private string _text = "";
    /// <summary>
    /// Index into _text in UTF-16 units, from 0 to _text.Length. Code that shortens the text must
    /// clamp it again, because Insert and Remove throw on an index past the end.
    /// </summary>
    private int _caret;
    private bool _focused;
    private bool _activatePending;
    private ContentType _contentType;
    private double _blinkStart;
    /// <summary>
    /// How many onValueChanged calls are nested right now. RaiseChanged stops at nine levels, so a
    /// handler that keeps changing the text cannot overflow the stack.
    /// </summary>
    private int _changeDepth;

    public UIEvent<string> onValueChanged { get; private set; } = new();
    public UIEvent<string> onEndEdit { get; private set; } = new();
    public UIEvent<string> onSubmit { get; private set; } = new();
    public UIEvent<string> onSelect { get; private set; } = new();
    public UIEvent<string> onDeselect { get; private set; } = new();

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }
    /// <summary>
    /// Longest text in UTF-16 units; zero or less means no limit. Lowering it does not cut the
    /// present text until the next set or edit.
    /// </summary>
    public int characterLimit { get; set; }
    public LineType lineType { get; set; } = LineType.SingleLine;
    public bool multiLine => lineType != LineType.SingleLine;
    public bool readOnly { get; set; }
    public char asteriskChar { get; set; } = '*';
    /// <summary>Tags in the text draw as rich text (never for a password).</summary>
    public bool richText { get; set; }
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public float caretWidth { get; set; } = 2f;
    public float caretBlinkRate { get; set; } = 0.85f;
    public bool shouldHideMobileInput { get; set; }

    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            // Switching the mask keeps the caret at the end, where the player was typing.
            _caret = _text.Length;
            UpdateLabel();
        }
    }

    public InputType inputType
    {
        // Not stored but derived from the content type, so Pin is masked just like Password.
        // Setting it overwrites the content type: assigning Standard or AutoCorrect to an
        // IntegerNumber field also drops its digit filter.
        get => _contentType is ContentType.Password or ContentType.Pin ? InputType.Password : InputType.Standard;
        set => contentType = value == InputType.Password ? ContentType.Password : ContentType.Standard;
    }

    public bool isFocused => _focused;

    public int caretPosition
    {
        get => _caret;
        // Restarting the blink shows the caret at once after a move, instead of leaving it in a
        // dark phase.
        set { _caret = Math.Clamp(value, 0, _text.Length); _blinkStart = App.Clock.RealTime; }
    }

    public int stringPosition { get => caretPosition; set => caretPosition = value; }

    public string text
    {
        get => _text;
        set => SetText(value, sendCallback: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, sendCallback: false);

    /// <summary>
    /// Shared by the property and the silent setter. Null becomes the empty string, so _text is
    /// never null.
    /// </summary>
    private void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // An equal text raises no event, which also ends the recursion when a filter handler sets
        // a value that is already clean.
        if (value == _text) { UpdateLabel(); return; }
        _text = value;
        // Clamped before the event, so a handler that reads or moves the caret finds it inside the
        // new text.
        _caret = Math.Clamp(_caret, 0, _text.Length);
        if (sendCallback) RaiseChanged();
        UpdateLabel();
    }

    private void RaiseChanged()
    {
        // A handler that sets the text again raises the change again; stop runaway loops.
        if (_changeDepth > 8) return;
        _changeDepth++;
        try { onValueChanged.Invoke(_text); }
        finally { _changeDepth--; }
        // The handler may have replaced the text with a shorter one, so the caret is checked once
        // more.
        _caret = Math.Clamp(_caret, 0, _text.Length);
    }

    /// <summary>What the label shows: the text, or one mask character per character.</summary>
    public string DisplayText
    {
        get
        {
            if (inputType != InputType.Password) return _text;
            int n = 0;
            // A surrogate pair counts once: a letter followed by an emoji has Length 3 but shows
            // two mask characters.
            for (int i = 0; i < _text.Length; i++) if (!char.IsLowSurrogate(_text[i])) n++;
            return new string(asteriskChar, n);
        }
    }

    /// <summary>
    /// Turns a raw index into an index in the shown string by counting the characters before it, a
    /// pair as one. With a letter, an emoji and a letter, raw index 3 becomes 2.
    /// </summary>
    private int DisplayIndex(int rawIndex)
    {
        if (inputType != InputType.Password) return rawIndex;
        int n = 0;
        for (int i = 0; i < rawIndex && i < _text.Length; i++) if (!char.IsLowSurrogate(_text[i])) n++;
        return n;
    }

    public void ForceLabelUpdate() => UpdateLabel();

    private void UpdateLabel()
    {
        if (textComponent is { IsDestroyed: false } tc)
        {
            tc.richText = richText && inputType != InputType.Password;
            tc.text = DisplayText;
            if (!multiLine) tc.enableWordWrapping = false;
            // A single line may be wider than the field and is scrolled sideways, so the label has
            // to clip what sticks out.
            tc.ClipSelf = !multiLine;
            KeepCaretVisible();
        }
        if (placeholder is { IsDestroyed: false } ph) ph.enabled = _text.Length == 0;
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Disabling during an edit still ends it properly, so listeners get onEndEdit and
        // onDeselect.
        if (_focused) DeactivateInputField();
    }

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        _activatePending = false;
        if (_focused) return;
        // Set before the object is selected: OnSelect calls this method again, and the flag makes
        // that inner call return early, so onSelect is raised once.
        _focused = true;
        _caret = _text.Length;
        _blinkStart = App.Clock.RealTime;
        EnsureCaretGraphic();
        if (EventSystem.current is { } es && es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
        onSelect.Invoke(_text);
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the events and before the selection is released, so a deselection they
        // cause finds nothing to end and raises nothing twice.
        _focused = false;
        onEndEdit.Invoke(_text);
        onDeselect.Invoke(_text);
    }

    public void MoveTextEnd(bool shift) => caretPosition = _text.Length;
    public void MoveTextStart(bool shift) => caretPosition = 0;

    public void OnPointerClick(PointerEventData eventData)
    {
        ActivateInputField();
        // Activation may have been refused, and then the caret stays put. Otherwise it has just
        // gone to the end for a new focus, and the hit position replaces that.
        if (!_focused || eventData is null || textComponent is not { IsDestroyed: false } tc) return;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(tc.transform, eventData.position, null, out var local))
            caretPosition = RawIndex(tc.IndexAt(local));
    }

    /// <summary>The raw-text index of a shown (maybe masked) index.</summary>
    private int RawIndex(int displayIndex)
    {
        // Unmasked text maps one to one and only needs clamping. For a mask, the loop counts shown
        // characters, and an index beyond the last one gives the end of the text.
        if (inputType != InputType.Password) return Math.Clamp(displayIndex, 0, _text.Length);
        int n = 0;
        for (int i = 0; i < _text.Length; i++)
        {
            if (n == displayIndex) return i;
            if (!char.IsLowSurrogate(_text[i])) n++;
        }
        return _text.Length;
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public void OnSubmit(BaseEventData eventData) => ActivateInputField();

    protected internal override void Update()
    {
        if (!_focused || !IsInteractable()) return;
        var input = App.Input;
        bool ctrl = input.IsKeyDown(Keys.LeftControl) || input.IsKeyDown(Keys.RightControl);

        // A shortcut's own letter is not typed; other text typed with Ctrl down (AltGr on some layouts) is.
        bool shortcut = false;
        // Paste runs through Insert and so obeys the same filter and limit as typing. Copy takes
        // the whole text; for a password it copies nothing but still counts as a shortcut, so no
        // letter is typed.
        if (ctrl && input.IsKeyPressed(Keys.V)) { Insert(App.Os.Clipboard); shortcut = true; }
        else if (ctrl && input.IsKeyPressed(Keys.C)) { if (inputType != InputType.Password) App.Os.Clipboard = _text; shortcut = true; }
        if (!shortcut && input.TypedText.Length > 0) Insert(input.TypedText);

        // Typing comes first, then deletion, caret moves and Enter, so a submit in the same frame
        // already contains the text typed in it.
        if (input.IsKeyPressed(Keys.Backspace)) DeleteBack();
        if (input.IsKeyPressed(Keys.Delete)) DeleteForward();
        if (input.IsKeyPressed(Keys.Left)) caretPosition = StepBack(_caret);
        if (input.IsKeyPressed(Keys.Right)) caretPosition = StepForward(_caret);
        if (input.IsKeyPressed(Keys.Home) || (!multiLine && input.IsKeyPressed(Keys.Up))) caretPosition = 0;
        if (input.IsKeyPressed(Keys.End) || (!multiLine && input.IsKeyPressed(Keys.Down))) caretPosition = _text.Length;
        // Escape keeps the edited text and ends the edit without onSubmit. The return stops an
        // Enter pressed in the same frame from submitting.
        if (input.IsKeyPressed(Keys.Escape)) { DeactivateInputField(); ReleaseSelection(); return; }
        // Caret moves do not refresh the label, so the scroll has to be brought up to date here.
        KeepCaretVisible();
        if (input.IsKeyPressed(Keys.Enter) || input.IsKeyPressed(Keys.KpEnter))
        {
            if (lineType == LineType.MultiLineNewline) Insert("\n");
            else
            {
                // Submit first, then the edit ends: a submit handler still sees the field focused.
                onSubmit.Invoke(_text);
                DeactivateInputField();
                ReleaseSelection();
            }
        }
    }

    /// <summary>Moves a single line sideways so the caret stays inside the field.</summary>
    private void KeepCaretVisible()
    {
        if (textComponent is not { IsDestroyed: false } tc) return;
        if (multiLine) { tc.ScrollX = 0; return; }
        var r = tc.transform.rect;
        // A text that fits needs no scroll; resetting it pulls the line back after characters were
        // deleted.
        if (tc.GetLayout().Width <= r.width) { tc.ScrollX = 0; return; }
        float caret = tc.CaretPosition(DisplayIndex(_caret)).top.X + tc.ScrollX; // unscrolled
        float scroll = tc.ScrollX;
        // Scrolls by the least amount needed. With a rectangle from 0 to 200 and a caret 2 wide, a
        // caret at 250 gives scroll 52; moving it back to 30 then puts it left of the edge, and
        // scroll becomes 30.
        if (caret - scroll > r.xMax - caretWidth) scroll = caret - (r.xMax - caretWidth);
        if (caret - scroll < r.xMin) scroll = caret - r.xMin;
        tc.ScrollX = Math.Max(0, scroll);
    }

    private void ReleaseSelection()
    {
        // Clears the selection only if it is still this object, since a submit or end handler may
        // have selected another one.
        if (EventSystem.current is { } es && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
    }

    /// <summary>
    /// Steps over a surrogate pair as a whole, so neither the caret nor a deletion splits one
    /// character in two.
    /// </summary>
    private int StepBack(int i) => i <= 0 ? 0 : (i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1);
    private int StepForward(int i) => i >= _text.Length ? _text.Length : (i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1);

    private void DeleteBack()
    {
        if (readOnly || _caret == 0) return;
        int from = StepBack(_caret);
        var next = _text.Remove(from, _caret - from);
        // Moved before Apply, so the change handler sees the caret in its final place.
        _caret = from;
        Apply(next);
    }

    private void DeleteForward()
    {
        if (readOnly || _caret >= _text.Length) return;
        int to = StepForward(_caret);
        Apply(_text.Remove(_caret, to - _caret));
    }

    /// <summary>Inserts typed or pasted text at the caret, keeping what the field accepts.</summary>
    public void Insert(string s)
    {
        if (readOnly || string.IsNullOrEmpty(s)) return;
        var sb = new StringBuilder();
        // Filters one character at a time. Dropping '\r' turns a Windows line end into a single
        // '\n', which a single line takes as a space: pasting "a\r\nb" gives "a b". Other control
        // characters, tabs included, are dropped.
        foreach (var ch in s)
        {
            char c = ch;
            if (c == '\r') continue;
            if (c == '\n' && !multiLine) c = ' ';
            if (c != '\n' && char.IsControl(c)) continue;
            if (!Accepts(c, _text.Length == 0 && sb.Length == 0 && _caret == 0, sb)) continue;
            sb.Append(c);
        }
        if (sb.Length == 0) return;
        var add = sb.ToString();
        if (characterLimit > 0)
        {
            int room = characterLimit - _text.Length;
            if (room <= 0) return;
            if (add.Length > room)
            {
                add = add[..room];
                // The cut may fall inside a surrogate pair, and a lone high half is then dropped.
                // With room for one unit, a pasted emoji adds nothing.
                if (add.Length > 0 && char.IsHighSurrogate(add[^1])) add = add[..^1];
            }
        }
        var next = _text.Insert(_caret, add);
        _caret += add.Length;
        Apply(next);
    }

    /// <summary>
    /// Decides by content type. The characters already kept from this insertion are passed in
    /// because they are not in _text yet: pasting "1.2.3" into an empty decimal field keeps "1.23".
    /// A minus passes only as the first character of an empty field.
    /// </summary>
    private bool Accepts(char c, bool atStart, StringBuilder pending)
    {
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
            case ContentType.Pin:
                return char.IsAsciiDigit(c) || (c == '-' && atStart && _contentType == ContentType.IntegerNumber);
            case ContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && atStart) || (c == '.' && !_text.Contains('.') && !pending.ToString().Contains('.'));
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case ContentType.EmailAddress:
                return !char.IsWhiteSpace(c);
            default:
                return true;
        }
    }

    /// <summary>
    /// Stores the result of a user edit. The caller has already set the caret for the new text; it
    /// is clamped here in case the limit shortens that text.
    /// </summary>
    private void Apply(string next)
    {
        if (characterLimit > 0 && next.Length > characterLimit) next = next[..characterLimit];
        _caret = Math.Clamp(_caret, 0, next.Length);
        _blinkStart = App.Clock.RealTime;
        if (next == _text) return;
        _text = next;
        RaiseChanged();
        UpdateLabel();
    }

    // ---- caret ----

    private InputCaret? _caretGraphic;

    /// <summary>
    /// Creates the caret on first focus and again if it was destroyed. It copies the label's pivot
    /// and is stretched over it, so label coordinates can be used unchanged, and it ignores
    /// raycasts so that clicks pass through it.
    /// </summary>
    private void EnsureCaretGraphic()
    {
        if (textComponent is not { IsDestroyed: false } tc) return;
        if (_caretGraphic is { IsDestroyed: false }) return;
        var go = new GameObject(App, "Caret", tc.gameObject);
        go.transform.pivot = tc.transform.pivot;
        go.transform.Stretch();
        _caretGraphic = go.AddComponent<InputCaret>();
        _caretGraphic.raycastTarget = false;
        _caretGraphic.Field = this;
    }

    /// <summary>
    /// A copy starts unfocused, whatever the source was doing, so it does not react to keys until
    /// it is activated itself.
    /// </summary>
    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        _focused = false;
        _activatePending = false;
        _changeDepth = 0;
    }

    /// <summary>
    /// The caret is on for the first half of each period of 1 / caretBlinkRate seconds: at 0.85
    /// that is about 0.59 s on, then 0.59 s off. A rate of zero or less keeps it on.
    /// </summary>
    internal bool CaretVisible => _focused && (caretBlinkRate <= 0 || ((App.Clock.RealTime - _blinkStart) * caretBlinkRate * 2 % 2) < 1);

    /// <summary>
    /// Needs a label; the drawing code checks for one before it calls this.
    /// </summary>
    internal (Vector2 top, float height) CaretPlace()
    {
        var tc = textComponent!;
        return tc.CaretPosition(DisplayIndex(_caret));
    }

    public bool wasCanceled => false;
    public bool activatePending => _activatePending;
}

/// <summary>The blinking caret of a focused input field, drawn over its label.</summary>
internal sealed class InputCaret : Graphic
{
    internal InputField? Field;

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        if (Field is not { IsDestroyed: false } f || !f.CaretVisible || f.textComponent is null) return;
        var (top, h) = f.CaretPlace();
        // The label's space and the caret's (stretched over it) coincide.
        var r = new Rect(top.X, top.Y - h, f.caretWidth, h);
        ctx.FillRect(r, f.caretColor);
    }
}
