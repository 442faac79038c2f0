namespace Gatehold.Board;

/// <summary>A place on the board where one turret can stand; its half of the slot-turret relation.</summary>
public sealed class SlotInfo : Component
{
    // Turrets are kept copies: a turret destroyed here (discarded) and handed out again elsewhere reads as
    // none, as it did once destroyed.
    private ObjectRef item;

    /// <summary>The turret standing here; a destroyed turret reads as none.</summary>
    public GameObject? Item
    {
        get => item.Object;
        set => item = value;
    }

    /// <summary>A front (firing) slot.</summary>
    public bool ActiveSlot;

    public bool IsLock;

    /// <summary>The padlock copy shown while locked.</summary>
    public GameObject? LockObj;

    /// <summary>A merge into this slot is being animated.</summary>
    public bool ProcessAnim;

    /// <summary>The turret standing here, or null when the slot is empty (or its turret was destroyed).</summary>
    public GameObject? Turret => Item.OrNone();

    public void ShowLock()
    {
        IsLock = true;
        LockObj = Scene.Factories.Make(Kit.FactoryNames.Padlock);
        if (LockObj == null)
        {
            Log.Warning("the Padlock factory is missing");
            return;
        }

        var p = Transform.Position;
        LockObj.Transform.Position = new Vector3(p.X, p.Y + 0.26f, p.Z);
    }

    public void DeleteLock()
    {
        IsLock = false;
        if (LockObj.Exists())
        {
            Destroy(LockObj);
        }
    }
}
