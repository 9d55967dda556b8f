using Engine.Core;

namespace Vorlan.HyperCasual;

public partial class AdService
{
    /// <summary>Shown when an advert has played too long without reporting its end; pressing it moves on.</summary>
    public GameObject? emergencyNextButton;

    void ConnectEmergencyButton() { }

    void SetEmergencyButtonVisible(bool visible)
    {
        if (emergencyNextButton != null) emergencyNextButton.SetActive(visible);
    }
}
