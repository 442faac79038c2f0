namespace Gatehold.Platform.Ui;

/// <summary>A label that shows a text of the language table by its key, and writes it again when the language changes.</summary>
public sealed class LocalText : Component
{
    private Texts? texts;

    /// <summary>The text's key in the tables.</summary>
    public string Key { get; set; } = string.Empty;

    protected override void OnCreate()
    {
        texts = Scene.Context.Texts;
        texts.Changed += Apply;
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (texts != null)
        {
            texts.Changed -= Apply;
        }
    }

    /// <summary>Writes the key's text in the language in use.</summary>
    public void Apply()
    {
        var table = texts ?? (gameObject?.Scene is { } scene ? scene.Context.Texts : null);
        if (table != null && GetComponent<UiText>() is { } label && Key.Length > 0)
        {
            label.Text = table[Key];
        }
    }
}
