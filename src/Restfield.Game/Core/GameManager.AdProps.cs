namespace Restfield.Game;

// The ad props: the work is AdOffers'; these are the names the rest of the game calls.
public partial class GameManager
{
    AdOffers _ads;
    /// <summary>The ad-rewarded props on the ground and the ad doctor of this scene load.</summary>
    public AdOffers Ads => _ads ??= new AdOffers(this);

    public BalanceCar m_BalanceCar => Ads.BalanceCar;
    public CoffinBuff m_CoffinBuff => Ads.CoffinBuff;
    public WitchHat m_WitchHat => Ads.WitchHat;
    public DoktorAdd m_DoktorAdd => Ads.Doctor;

    public void CreateBalanceCar() => Ads.PlaceBalanceCar();
    public void CreateCoffinBuff() => Ads.PlaceCoffinBuff();
    public void CreateWitchHat() => Ads.PlaceWitchHat();
    public void CreateDoctorUnlock() => Ads.PlaceDoctor();
}
