namespace Gatehold.Flow;

/// <summary>The turret store: re-initialises its rows in place after a turret was paid by an ad.</summary>
public interface ITurretStore
{
    void UpdateGUI();
}

/// <summary>The supply drop's panel: its offer comes up once the crate has reached the camera.</summary>
public interface IDropOffer
{
    void ShowButton();
}
