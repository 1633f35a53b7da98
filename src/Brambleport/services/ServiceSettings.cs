using System.Text.Json.Nodes;

namespace Brambleport;

/// <summary>
/// The build settings of the online services, read once per world from the built-in
/// "data/services.json"; tests set the values directly. The API key is never shown or logged.
/// </summary>
public static class ServiceSettings
{
    public const string File = "data/services.json";

    /// <summary>Base of the function API: scheme, host and "/prod/"; a function's name and "/" follow.</summary>
    public static string ApiBase = "";
    /// <summary>The function API's key (40 letters and digits), from the environment at start.</summary>
    public static string ApiKey = "";
    public static string ProductName = "";
    public static string BackendTitleId = "";
    /// <summary>Folder of the offline backend; empty puts it beside the data folder.</summary>
    public static string CloudFolder = "";
    public static string SocialPermission = "public_profile";
    public static string SocialStandInUser = "";
    public static string AppleStandInUser = "";

    static ServiceSettings()
    {
        Engine.OnReset(Load);
        Load();
    }

    /// <summary>Makes sure the settings are loaded (the static constructor does the work).</summary>
    public static void Ensure() { }

    static void Load()
    {
        var root = Json.TryParse(Resources.LoadText(File)) as JsonObject;
        ApiBase = Text(root, "api_base");
        ApiKey = Env(Text(root, "api_key_env"));
        ProductName = Text(root, "product_name");
        BackendTitleId = Text(root, "backend_title_id");
        CloudFolder = Env(Text(root, "cloud_folder_env"));
        SocialPermission = Text(root, "social_permission");
        SocialStandInUser = Text(root, "social_stand_in_user");
        AppleStandInUser = Text(root, "apple_stand_in_user");
    }

    static string Text(JsonObject? root, string name) =>
        root != null && root[name] is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    static string Env(string variable) =>
        variable.Length == 0 ? "" : Environment.GetEnvironmentVariable(variable) ?? "";

    /// <summary>A key the API accepts in its header: exactly 40 ASCII letters and digits.</summary>
    public static bool IsValidApiKey(string? key)
    {
        if (key == null || key.Length != 40) return false;
        foreach (char c in key) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    /// <summary>The offline backend's folder: the setting, else a folder beside the data folder.</summary>
    public static string ResolveCloudFolder()
    {
        if (CloudFolder.Length > 0) return Path.GetFullPath(CloudFolder);
        var data = Path.GetFullPath(Application.persistentDataPath).TrimEnd(Path.DirectorySeparatorChar);
        var parent = Path.GetDirectoryName(data) ?? data;
        return Path.Combine(parent, Path.GetFileName(data) + "-cloud");
    }
}
