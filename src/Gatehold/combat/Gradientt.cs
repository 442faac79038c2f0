namespace Gatehold.Combat;

/// <summary>Builds a red-to-blue gradient that fades out when created and writes its colour at 0.25 to the log.</summary>
public sealed class Gradientt : Component
{
    public GradientColorKey[] colorKey = [];
    public GradientAlphaKey[] alphaKey = [];

    private Gradient? gradient;

    protected override void OnCreate()
    {
        gradient = new Gradient();
        colorKey = [new GradientColorKey(new Vector3(1f, 0f, 0f), 0f), new GradientColorKey(new Vector3(0f, 0f, 1f), 1f)];
        alphaKey = [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)];
        gradient.SetKeys(colorKey, alphaKey);
        Log.Info(Gradient.Format(gradient.Evaluate(0.25f)));
    }
}
