namespace Gatehold.Platform;

/// <summary>Templates loaded by name ("Padlock", "BulletPlaceHolder", ...). The scene registers them.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);

    public void Register(string name, GameObject template)
    {
        if (template.Scene != null)
        {
            throw new ArgumentException("A resource template lives outside every scene.", nameof(template));
        }

        templates[name] = template;
    }

    /// <summary>The template of that name, or null when there is none.</summary>
    public GameObject? Load(string name) => templates.GetValueOrDefault(name);

    public bool Contains(string name) => templates.ContainsKey(name);

    public void Clear() => templates.Clear();
}
