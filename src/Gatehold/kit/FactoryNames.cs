namespace Gatehold.Kit;

/// <summary>The names under which the scene's factories make what play asks for by name.</summary>
public static class FactoryNames
{
    public const string Parachute = "Parachute";
    public const string Padlock = "Padlock";
    public const string Bullet = "BulletPlaceHolder";
    public const string HitText = "HitText";
}
