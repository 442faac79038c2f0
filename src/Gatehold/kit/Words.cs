namespace Gatehold.Kit;

/// <summary>The language tables in the panels' builders: a label shows a key's text and follows the language.</summary>
public static class Words
{
    /// <summary>Part of its size a label may shrink to before it wraps.</summary>
    public const float FloorPart = 0.7f;

    /// <summary>The label shows the key's text, now and after a change of language; too long, it shrinks, then wraps.</summary>
    public static UiText Local(UiText label, string key)
    {
        var local = label.GameObject.GetComponent<LocalText>() ?? label.GameObject.AddComponent<LocalText>();
        local.Key = key;
        local.Apply();
        label.FitFloor = label.FontSize * FloorPart;
        return label;
    }

    /// <summary>The button's label shows the key's text.</summary>
    public static UiButton Local(UiButton button, string key)
    {
        if (Ui.LabelOf(button.GameObject) is { } label)
        {
            Local(label, key);
        }

        return button;
    }

    /// <summary>A label whose text the code writes (with numbers in it) shrinks and wraps as a table's text does.</summary>
    public static UiText Fitted(UiText label)
    {
        label.FitFloor = label.FontSize * FloorPart;
        return label;
    }

    /// <summary>The key's text in the language in use.</summary>
    public static string Tr(this Component c, string key) => c.gameObject?.Scene is { } scene ? scene.Context.Texts[key] : Texts.InEnglish(key);
}
