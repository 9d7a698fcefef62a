using Stoneleaf.Platform.Devices;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;

namespace Corvale.FrameworkUI;

/// <summary>The ready-made settings popup: a sound icon switch, the two legal pages and a close button, bound to its controls.</summary>
public class UISettingsView : UIPopupView
{
    public const string DefaultTermsOfUseAddress = "https://corvale.games/terms-of-use";
    public const string DefaultPrivacyPolicyAddress = "https://corvale.games/privacy-policy";

    /// <summary>Shows the sound icon.</summary>
    public Image? SoundImage { get; set; }

    public Sprite? SoundIconOn { get; set; }

    public Sprite? SoundIconOff { get; set; }

    /// <summary>The popup's own sound flag; it changes only the icon.</summary>
    public bool IsMute { get; set; }

    public string TermsOfUseAddress { get; set; } = DefaultTermsOfUseAddress;

    public string PrivacyPolicyAddress { get; set; } = DefaultPrivacyPolicyAddress;

    public void ClickSoundButtonHandler()
    {
        IsMute = !IsMute;
        UpdateSoundIcon();
    }

    public void ClickTermsOfUseButtonHandler() => UrlOpener.For(SceneObject.Engine).Open(TermsOfUseAddress);

    public void ClickPrivacyPolicyButtonHandler() => UrlOpener.For(SceneObject.Engine).Open(PrivacyPolicyAddress);

    public void ClickHideSettingsButtonHandler() => Hide();

    protected override void OnEnabled() => UpdateSoundIcon();

    private void UpdateSoundIcon()
    {
        if (SoundImage is not null)
        {
            SoundImage.Sprite = IsMute ? SoundIconOff : SoundIconOn;
        }
    }
}
