using Gatehold.Kit;

namespace Gatehold.Flow;

/// <summary>The screens of the main switcher, as the panel builders make them.</summary>
public static class PanelScreens
{
    /// <summary>A screen of the main switcher: a full-size child that knows its key.</summary>
    public static Panel Screen(Transform parent, MainScreen screen, string name, bool pauses)
    {
        var rect = Ui.Rect(parent, $"Screen{(int)screen} {name}").Stretch();
        var panel = rect.GameObject.AddComponent<Panel>();
        panel.Screen = screen;
        panel.Pauses = pauses;
        return panel;
    }
}
