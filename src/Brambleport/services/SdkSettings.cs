using System.Text.Json.Nodes;

namespace Brambleport;

/// <summary>
/// Build settings of the ad, analytics, support-desk and store services and the outside links, read once per
/// world from the built-in "data/sdk_settings.json"; tests set the values directly.
/// </summary>
public static class SdkSettings
{
    public const string File = "data/sdk_settings.json";

    public static AppStore Store;
    public static string AttributionAppToken = "";
    public static string AttributionAppTokenAmazon = "";
    public static string RewardedUnit = "";
    public static string InterstitialUnit = "";
    public static string BannerUnit = "";
    /// <summary>The attribution SDK's name for revenue reported by the ad mediation SDK.</summary>
    public static string MediationRevenueSource = "";
    public static string AdDataProcessingOption = "";
    public static string SupportPlatformIdAndroid = "";
    public static string SupportPlatformIdOther = "";
    public static string SupportDomain = "";
    public static string ShareLinkApple = "";
    public static string ShareLinkAmazon = "";
    public static string ShareLinkAndroid = "";
    public static string MakerWebSite = "";
    /// <summary>Privacy page address with "{0}" for the language suffix.</summary>
    public static string PrivacyUrl = "";
    public static string TermsUrl = "";
    public static string DeveloperPage = "";
    public static string AppStorePrefix = "";
    public static string WebAppPrefix = "";
    public static string WebAppId = "";
    public static string AmazonStorePrefix = "";
    public static string AndroidStorePrefix = "";
    /// <summary>Schemes a promoted app's picture may be downloaded over.</summary>
    public static string[] CrossPromotionImageSchemes = Array.Empty<string>();
    /// <summary>Schemes a promoted app's link may open.</summary>
    public static string[] CrossPromotionLinkSchemes = Array.Empty<string>();

    static SdkSettings()
    {
        Engine.OnReset(Load);
        Load();
    }

    /// <summary>Makes sure the settings are loaded (the static constructor does the work).</summary>
    public static void Ensure() { }

    static void Load()
    {
        var root = Json.TryParse(Resources.LoadText(File)) as JsonObject;
        Store = Enum.TryParse<AppStore>(Text(root, "store"), out var s) && Enum.IsDefined(s) ? s : AppStore.NotSpecified;
        AttributionAppToken = Text(root, "attribution_app_token");
        AttributionAppTokenAmazon = Text(root, "attribution_app_token_amazon");
        RewardedUnit = Text(root, "rewarded_unit");
        InterstitialUnit = Text(root, "interstitial_unit");
        BannerUnit = Text(root, "banner_unit");
        MediationRevenueSource = Text(root, "mediation_revenue_source");
        AdDataProcessingOption = Text(root, "ad_data_processing_option");
        SupportPlatformIdAndroid = Text(root, "support_platform_id_android");
        SupportPlatformIdOther = Text(root, "support_platform_id_other");
        SupportDomain = Text(root, "support_domain");
        ShareLinkApple = Text(root, "share_link_apple");
        ShareLinkAmazon = Text(root, "share_link_amazon");
        ShareLinkAndroid = Text(root, "share_link_android");
        MakerWebSite = Text(root, "maker_web_site");
        PrivacyUrl = Text(root, "privacy_url");
        TermsUrl = Text(root, "terms_url");
        DeveloperPage = Text(root, "developer_page");
        AppStorePrefix = Text(root, "app_store_prefix");
        WebAppPrefix = Text(root, "web_app_prefix");
        WebAppId = Text(root, "web_app_id");
        AmazonStorePrefix = Text(root, "amazon_store_prefix");
        AndroidStorePrefix = Text(root, "android_store_prefix");
        CrossPromotionImageSchemes = Words(Text(root, "cross_promotion_image_schemes"));
        CrossPromotionLinkSchemes = Words(Text(root, "cross_promotion_link_schemes"));
    }

    static string Text(JsonObject? root, string name) =>
        root != null && root[name] is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    static string[] Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
