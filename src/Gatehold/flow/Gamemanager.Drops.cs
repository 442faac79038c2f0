namespace Gatehold.Flow;

/// <summary>Supply drops (a press on a drop collects it); the drops themselves come with their panels.</summary>
public sealed partial class Gamemanager
{
    public GameObject? emergencyDrop;
    public GameObject? dropItem;

    public void DropClicked()
    {
    }
}
