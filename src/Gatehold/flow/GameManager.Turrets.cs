using Gatehold.Board;
using Gatehold.Combat;
using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>What the buy button and the timer put on the board, and the character's shot.</summary>
public sealed partial class GameManager
{
    private TurretBoard? board;

    /// <summary>The board: its slots, its turrets and where a bought one lands (an empty one beside the game
    /// manager in a scene built without).</summary>
    public TurretBoard Board => board is { IsDestroyed: false } ? board : board = GetService<TurretBoard>() ?? GameObject.AddComponent<TurretBoard>();

    private TutorialGate? tutorialGate;

    /// <summary>The first run's rules: what may be done at each step of the tutorial.</summary>
    public TutorialGate Tutorial => tutorialGate ??= new TutorialGate(this);

    private bool TutorialDone => Tutorial.Done;

    /// <summary>The HUD's buy button.</summary>
    public void SpawnTurret()
    {
        var prefs = Prefs;
        if (!Tutorial.MayBuy)
        {
            return;
        }

        var board = Board;
        var slots = board.Slots;
        var tutorial = !Tutorial.Done;
        GameObject? slot = null;
        if (tutorial)
        {
            Tutorial.Bought();
            slot = slots.Length > 1 && !TurretBoard.Info(slots[1]).Item.Exists() ? slots[1] : slots.Length > 2 ? slots[2] : null;
        }

        var m = prefs.GetMaxTurretLevel();
        var k = Math.Max(m - 4, 1);
        var price = (float)prefs.GetPriceByTurretLevel(m);
        GameObject? placed = null;
        if (price <= prefs.GetTotalCoin() && k - 1 < board.Turrets.Length)
        {
            placed = board.SpawnTurretObj(board.Turrets[k - 1], slot, true);
        }

        if (placed != null)
        {
            prefs.SetTotalCoin(-price);
            prefs.SetTurretCount(k);
            UpdateGUI();
        }

        if (tutorial)
        {
            if (slot != null && slots.Length > 1 && slot == slots[1])
            {
                Tutorial.Turret1 = placed;
            }
            else
            {
                Tutorial.Turret2 = placed;
            }
        }
    }

    /// <summary>The free turret of the timer.</summary>
    public void SpawnTurret2()
    {
        var m = Prefs.GetMaxTurretLevel();
        var i = m >= 7 ? m - 7 : 0;
        var board = Board;
        if (i < board.Turrets.Length)
        {
            board.SpawnTurretObj(board.Turrets[i], null, true);
        }
    }

    /// <summary>The character's shot, fired by a press that misses every turret.</summary>
    public void SpawnBulletForCharacter()
    {
        Character?.GetComponent<AnimationTriggers>()?.SetTrigger("Gunplay");
        if (Weapon == null || Scene.Factories.Make(Kit.FactoryNames.Bullet, Weapon.Transform.Position, Quaternion.Identity) is not { } copy)
        {
            return;
        }

        Weapon.Transform.Parent?.GameObject.GetComponent<ProjectileEffect>()?.Fire();
        this.Sound(Sfx.Shot);
        var d = 50f;
        foreach (var s in Board.ActiveSlots)
        {
            var t = TurretBoard.Info(s).Item.OrNone()?.GetComponent<TurretInfo>();
            if (t != null)
            {
                d += t.DamagePerSecond;
            }
        }

        d *= Prefs.GetWeaponDamageRate();
        if (RageMode)
        {
            d *= 2f;
        }

        var bullet = copy.GetComponent<Bullet>();
        if (bullet != null)
        {
            bullet.Damage = d;
        }
    }
}
