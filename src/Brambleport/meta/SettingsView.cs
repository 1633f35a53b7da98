/*
 * Keeps the settings buttons in step with the sound and account state held by the assistants.
 * OnShow redraws the three blocks, and OnClick changes a sound setting through its assistant and
 * then redraws just that block from the new value. UpdateAuthView chooses the sign-in buttons by
 * account type, and ShowExit chooses the quit question by the screen underneath. Terms is a
 * separate component that stores the player's answer and passes it to ads and tracking.
 */
namespace Brambleport;

/// <summary>The settings popup: sound switches, support and legal pages, quit, and the sign-in block.</summary>
public partial class SettingsView : Component
{
    public GameObject? onMusic, offMusic;
    public GameObject? onSFX, offSFX;
    public GameObject? bntFacebookLogin, bntFacebookLogout;
    public GameObject? bntAppleLogin, bntAppleLogout;
    public GameObject? objAuth;

    public void OnShow()
    {
        UpdateMusicView();
        UpdateSfxView();
        UpdateAuthView();
    }

    void UpdateMusicView()
    {
        // Without an audio assistant the switch shows as off.
        bool on = AudioAssistant.main != null && AudioAssistant.main.isMusicOn;
        onMusic?.SetActive(on);
        offMusic?.SetActive(!on);
    }

    void UpdateSfxView()
    {
        bool on = AudioAssistant.main != null && AudioAssistant.main.isSfxOn;
        onSFX?.SetActive(on);
        offSFX?.SetActive(!on);
    }

    public void UpdateAuthView()
    {
        // All four buttons are hidden first, so the switch below only has to turn on those of the
        // current account type.
        bntFacebookLogin?.SetActive(false);
        bntFacebookLogout?.SetActive(false);
        bntAppleLogin?.SetActive(false);
        bntAppleLogout?.SetActive(false);
        objAuth?.SetActive(true);
        var kind = AuthAssistantS.Instance?.currentAuthType ?? AUTHTYPE.DEVICEID;
        var server = PlayFabAssistantS.Instance?.GetUserDataDic(true);
        // A device-only account with no server data has the whole block hidden. A signed-in
        // account skips this, so its logout button does not depend on that data.
        if ((server == null || server.Count == 0) && kind == AUTHTYPE.DEVICEID)
        {
            objAuth?.SetActive(false);
            return;
        }
        bool iPhone = Application.platform == PlatformNames.IPhonePlayer;
        switch (kind)
        {
            case AUTHTYPE.DEVICEID:
                bntFacebookLogin?.SetActive(true);
                // The Apple buttons, login and logout alike, appear only on an iPhone.
                bntAppleLogin?.SetActive(iPhone);
                break;
            case AUTHTYPE.FACEBOOK:
                bntFacebookLogout?.SetActive(true);
                break;
            case AUTHTYPE.APPLE:
                bntAppleLogout?.SetActive(iPhone);
                break;
        }
    }

    public void OnClick(string type)
    {
        var audio = AudioAssistant.main;
        switch (type)
        {
            case "BGM":
                if (audio == null) return;
                audio.SetMusicOn(!audio.isMusicOn);
                UpdateMusicView();
                break;
            case "SFX":
                if (audio == null) return;
                audio.SetSfxOn(!audio.isSfxOn);
                UpdateSfxView();
                break;
            case "HELP":
                ServiceAssistant.main?.HelpShiftSupport();
                break;
            case "TERMS":
                ServiceAssistant.main?.OpenTermsURL();
                break;
            case "PRIVACY":
                ServiceAssistant.main?.OpenPrivacyURL();
                break;
        }
    }

    public void ShowExit()
    {
        // Looks at the previous node rather than the current one. From any screen but these two,
        // or without a UIAssistant, nothing is sent.
        switch (UIAssistant.main?.GetPreviousActiveNode())
        {
            case UIAssistant.NODE_DECORATION:
                Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_EXIT);
                break;
            case UIAssistant.NODE_INGAME:
                Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_LEVEL_QUIT);
                break;
        }
    }
}

/// <summary>The terms popup: accepting keeps the answer in the profile and passes the consents on.</summary>
public class Terms : Component
{
    public void AgreeTerms()
    {
        var profile = ProfileAssistant.main;
        var p = profile?.local_profile;
        if (p == null) return;
        p.AgreeTerms();
        // the answer is the player's choice: kept at once, not only with the next save
        profile!.UpdateAndSave();
        // Read back after AgreeTerms, so ads and tracking both follow the stored answer. Any
        // version other than 1 is passed on as false.
        bool accepted = p.agree_terms_version == 1;
        AdsAssistantS.Instance?.SetHasUserConsent(accepted);
        TrackingAssistantS.Instance?.FollowTermsAnswer(accepted);
    }
}
