using Engine.UI;

namespace Vorlan.HyperCasual;

public partial class AdService
{
    /// <summary>Shown when an advert has played too long without reporting its end; pressing it moves on.</summary>
    public Button? emergencyNextButton;

    void ConnectEmergencyButton()
    {
        if (emergencyNextButton != null) emergencyNextButton.OnClick.AddListener(OnClickEmergencyNextButton);
    }

    void SetEmergencyButtonVisible(bool visible)
    {
        if (emergencyNextButton != null) emergencyNextButton.GameObject.SetActive(visible);
    }
}
