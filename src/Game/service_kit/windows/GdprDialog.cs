using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Vorlan.HyperCasual;

/// <summary>
/// The consent dialog. While it is up the game stands still (time scale 0); the player's accept ends it, and the
/// privacy-policy button opens the maker's page in the browser.
/// </summary>
public class GdprDialog : Behaviour
{
    public bool stopTime = true;
    public Text? messageText;
    public Image? blackScreen;
    public Button? acceptButton;
    public Button? privacyPolicyButton;
    /// <summary>The maker's privacy-policy page: a setting of the dialog's template.</summary>
    public string privacyPolicyUrl = "";
    public bool accepted;

    protected override void Awake()
    {
        if (blackScreen != null) blackScreen.Enabled = false;
        acceptButton?.OnClick.AddListener(OnClickGdprAccept);
        privacyPolicyButton?.OnClick.AddListener(OnClickGdprPrivacyPolicy);
    }

    public void ShowBlackScreen()
    {
        if (blackScreen != null) blackScreen.Enabled = true;
    }

    public IEnumerator CoShow()
    {
        if (messageText != null) messageText.Value = messageText.Value.Replace("${APP_NAME}", Application.ProductName);
        float originalTimeScale = Time.TimeScale;
        if (originalTimeScale == 0f)
        {
            originalTimeScale = 1f;
            Debug.LogError("Original TimeScale is 0. is that OK?");
        }
        if (stopTime) Time.TimeScale = 0f;
        while (!accepted) yield return null;
        if (stopTime) Time.TimeScale = originalTimeScale;
    }

    public void OnClickGdprAccept()
    {
        Debug.Log("OnClickGdprAccept");
        accepted = true;
    }

    public void OnClickGdprPrivacyPolicy()
    {
        Debug.Log("OnClickGdprPrivacyPolicy");
        Application.OpenURL(privacyPolicyUrl);
    }
}
