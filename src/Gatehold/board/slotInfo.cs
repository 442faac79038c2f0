namespace Gatehold.Board;

/// <summary>A place on the board where one turret can stand; its half of the slot-turret relation.</summary>
public sealed class slotInfo : Component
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
    public bool activeSlot;

    public bool isLock;

    /// <summary>The padlock copy shown while locked.</summary>
    public GameObject? lockObj;

    /// <summary>A merge into this slot is being animated.</summary>
    public bool processAnim;

    /// <summary>The turret standing here, or null when the slot is empty (or its turret was destroyed).</summary>
    public GameObject? Turret => Item.OrNone();

    public void showLock()
    {
        isLock = true;
        var template = Scene.Resources.Load("Padlock");
        if (template == null)
        {
            Log.Warning("the Padlock template is missing");
            return;
        }

        lockObj = Instantiate(template);
        var p = Transform.Position;
        lockObj.Transform.Position = new Vector3(p.X, p.Y + 0.26f, p.Z);
    }

    public void deleteLock()
    {
        isLock = false;
        if (lockObj.Exists())
        {
            Destroy(lockObj);
        }
    }
}
