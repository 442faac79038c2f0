using Gatehold.Combat;
using Gatehold.Kit;

namespace Gatehold.SceneSetup;

/// <summary>
/// The aiming rig of the higher turret levels. The head node keeps the firing turret's own aim; its model
/// moves onto a rig under the body: a pivot where the head stands, a yaw part that carries the housing,
/// and the pitch parts: the head's barrels (or, for a model without parts named so, everything but its
/// first part). The rig looks at the scene's mark of the zombie in play, so heads swing and barrels
/// tilt with some weight.
/// </summary>
internal static class TurretRigs
{
    /// <summary>Levels from this one up carry the rig.</summary>
    public const int FromLevel = 11;

    public static void Fit(GameObject template, Transform mark)
    {
        var info = template.GetComponent<TurretInfo>();
        if (info?.Head is not { } head || info.Body is not { } body || head.Transform.ChildCount == 0)
        {
            return;
        }

        var holder = Build.Node(body.Transform, "Rig", Vector3.Zero);
        var pivot = Build.Node(holder.Transform, "Pivot", head.Transform.LocalPosition);
        pivot.Transform.LocalRotation = head.Transform.LocalRotation;
        var yaw = Build.Node(pivot.Transform, "Yaw", Vector3.Zero);
        var parts = new List<Transform>();
        foreach (var c in head.Transform.Children)
        {
            parts.Add(c);
        }

        // The barrels tilt; a model without a part named so tilts everything but its housing.
        var barrels = parts.FindAll(static p => p.GameObject.Name.StartsWith("Barrel", StringComparison.Ordinal));
        Transform? group = null;
        if (barrels.Count == 0)
        {
            group = Build.Node(yaw.Transform, "Barrels", Vector3.Zero).Transform;
            barrels.Add(group);
        }

        for (var i = 0; i < parts.Count; i++)
        {
            var tilts = group != null ? i > 0 : barrels.Contains(parts[i]);
            parts[i].SetParent(tilts && group != null ? group : yaw.Transform, worldPositionStays: false);
        }

        var rig = holder.AddComponent<Turret>();
        rig.Pivot = pivot.Transform;
        rig.Yaw = yaw.Transform;
        rig.Pitch = [.. barrels];
        rig.Target = mark;
        rig.YawSpeed = 90f;
        rig.PitchSpeed = 45f;
        rig.DampSpeed = 0.25f;

        // The muzzle flash and the recoil were on the head's parts; they still are, on their new parents.
        var fx = template.GetComponent<ProjectileEffect>();
        if (fx != null && fx.RecoilPart == head.Transform)
        {
            fx.RecoilPart = barrels[0];
        }
    }
}
