using Hollowmere.Engine.Core;
using Hollowmere.Engine.Storage;

namespace Hollowmere.Publisher;

/// <summary>Whether the player accepted data processing (stored under "GDPRConsent"), and the consent step.</summary>
public static class GdprManager
{
    public const string GDPR_CONSENT = "GDPRConsent";

    private static IPreferenceStore Store => World.Current.Preferences;

    public static bool gdprConsent
    {
        get => Store.GetInt(GDPR_CONSENT, 0) == 1;
        set
        {
            Store.SetInt(GDPR_CONSENT, value ? 1 : 0);
            Store.Save();
        }
    }

    public static string gdprTermOfUseLink => PublisherSettings.Current.gdpr_term_of_use_link;
    public static string gdprPrivacyPolicyLink => PublisherSettings.Current.gdpr_privacy_policy_link;

    /// <summary>Makes the popup, and shows it unless consent was given before.</summary>
    public static void init()
    {
        var popup = GdprPopup.getInstance();
        if (gdprConsent) return;
        popup.ShowPopup();
    }
}
