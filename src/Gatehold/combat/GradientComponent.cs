namespace Gatehold.Combat;

/// <summary>Builds a red-to-blue gradient that fades out when created and writes its colour at 0.25 to the log.</summary>
public sealed class GradientComponent : Component
{
    public GradientColorKey[] ColorKey = [];
    public GradientAlphaKey[] AlphaKey = [];

    private Gradient? gradient;

    protected override void OnCreate()
    {
        gradient = new Gradient();
        ColorKey = [new GradientColorKey(new Vector3(1f, 0f, 0f), 0f), new GradientColorKey(new Vector3(0f, 0f, 1f), 1f)];
        AlphaKey = [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)];
        gradient.SetKeys(ColorKey, AlphaKey);
        Log.Debug(Gradient.Format(gradient.Evaluate(0.25f)));
    }
}
