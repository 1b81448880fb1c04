using Engine.Content;

namespace Engine.UI;

public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
}

/// <summary>
/// A one-line text box: a click focuses it, typed characters edit it (backspace deletes, enter ends the
/// edit), a touch elsewhere ends the edit. It keeps to its character limit and content type, and shows its
/// placeholder while empty. The text never wraps: it is clipped to its rectangle, and slides left when it
/// outgrows it so that its end, where typing goes on, stays in view.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";

    public SceneEvent<string> OnValueChanged = new();
    public SceneEvent<string> OnEndEdit = new();

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            string clean = Filter(value ?? "");
            if (clean == _text) return;
            _text = clean;
            Refresh();
            OnValueChanged.Invoke(_text);
        }
    }

    protected override void Start()
    {
        if (TextComponent != null)
        {
            TextComponent.Wrap = false;
            if (TextComponent.GetComponent<RectMask2D>() == null) TextComponent.GameObject.AddComponent<RectMask2D>();
        }
        Refresh();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        KeepCaretInView();
    }

    /// <summary>Slides the text so its end stays inside its rectangle (no slide while it fits).</summary>
    private void KeepCaretInView()
    {
        if (TextComponent == null) return;
        float box = TextComponent.RectTransform.Size.X;
        float width = TextComponent.PreferredWidth;
        float left = ((int)TextComponent.Alignment % 3) switch
        {
            0 => 0f,
            1 => (box - width) / 2,
            _ => box - width,
        };
        TextComponent.HorizontalScroll = MathF.Max(0f, left + width - box);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsFocused = true;
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        var input = Engine.Input;
        // A touch that starts somewhere else ends the edit.
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began && Engine.UI.Raycast(t.Position)?.GameObject is var hit && (hit == null || !hit.Transform.IsChildOf(Transform)))
            {
                DeactivateInputField();
                return;
            }
        }
        string typed = input.TextTyped;
        if (typed.Length == 0) return;
        var edited = _text;
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                if (edited.Length > 0) edited = edited[..^1];
            }
            else if (c is '\n' or '\r')
            {
                Text = edited;
                DeactivateInputField();
                return;
            }
            // Each keystroke is checked on its own, as a keyboard would be.
            else if (!char.IsControl(c)) edited = Filter(edited + c);
        }
        Text = edited;
    }

    private string Filter(string value)
    {
        var kept = new System.Text.StringBuilder();
        foreach (char c in value)
        {
            bool ok = ContentType switch
            {
                InputContentType.IntegerNumber => char.IsDigit(c) || (c == '-' && kept.Length == 0),
                InputContentType.DecimalNumber => char.IsDigit(c) || (c == '-' && kept.Length == 0) || (c == '.' && !kept.ToString().Contains('.')),
                InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
                _ => !char.IsControl(c),
            };
            if (!ok) continue;
            if (CharacterLimit > 0 && kept.Length >= CharacterLimit) break;
            kept.Append(c);
        }
        return kept.ToString();
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
        KeepCaretInView();
    }
}
