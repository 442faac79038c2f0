using System.Numerics;

namespace Gatehold.Platform.Ui;

/// <summary>A small picture an image can show: an icon the window knows, drawn in a colour.</summary>
public readonly record struct Picture(string Icon, Vector4 Color)
{
    /// <summary>Makes <paramref name="image"/> show this picture.</summary>
    public void ShowOn(UiImage image)
    {
        image.Icon = Icon;
        image.Color = Color;
    }
}
