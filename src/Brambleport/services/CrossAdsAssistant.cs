using System.Text.Json.Nodes;

namespace Brambleport;

/// <summary>
/// Shows one promoted app of the makers in an image and opens its store link on a tap. The list comes from a
/// JSON text keyed by app store; pictures come from a file cache or a download, and only whole, decodable
/// pictures are shown or cached.
/// </summary>
public class CrossAdsAssistant : Component
{
    [Serializable]
    public class CrossAds
    {
        public string? title;
        public string? imgUrl;
        public string? link;
    }

    public static CrossAdsAssistant? main;

    public Image? crossAdsImage;
    public int cross_rotation = -1;
    public List<CrossAds> crossAds = new();
    bool isLoaded;
    /// <summary>The picture of the current app, once one is loaded.</summary>
    public Texture2D? texture;

    public bool IsLoaded { get => isLoaded; set => isLoaded = value; }

    const int MaxTitleFileName = 64;

    static CrossAdsAssistant()
    {
        Engine.OnReset(static () => main = null);
    }

    protected override void Awake() => main = this;

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    /// <summary>The member of the promotion text that lists the apps of the build's target store.</summary>
    public static string StoreMember(AppStore store) => store switch
    {
        AppStore.GooglePlay => "Google",
        AppStore.AppleAppStore => "Apple",
        AppStore.AmazonAppStore => "Amazon",
        _ => "OneLink",
    };

    /// <summary>Appends the apps of the current store from <paramref name="lowdata"/>; damaged text adds nothing.</summary>
    public void GenerateCrossAds(string? lowdata)
    {
        if (Json.TryParse(lowdata) is not JsonObject root || root.Count == 0) return;
        if (root[StoreMember(StoreAssistant.CurrentStore)] is not JsonArray apps) return;
        foreach (var node in apps)
        {
            if (node is not JsonObject app) continue;
            crossAds.Add(new CrossAds { title = Text(app, "title"), imgUrl = Text(app, "img"), link = Text(app, "id") });
        }
    }

    static string? Text(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    CrossAds? Current => cross_rotation >= 0 && cross_rotation < crossAds.Count ? crossAds[cross_rotation] : null;

    public string GetTitle() => Current?.title ?? "";
    public string GetLink() => Current?.link ?? "";
    public string GetImgUrl() => Current?.imgUrl ?? "";

    /// <summary>Picks the next app (at random, or the one after the current) and loads its picture.</summary>
    public IEnumerator LoadCrossAds(bool random)
    {
        int count = crossAds.Count;
        if (count == 0) yield break;
        int index = random ? Rand.Range(0, count) : (cross_rotation + 1) % count;
        cross_rotation = index;
        var app = crossAds[index];
        yield return LoadPicture(app.title, app.imgUrl);
    }

    IEnumerator LoadPicture(string? title, string? imgUrl)
    {
        var path = CachePath(title);
        Texture2D? picture = null;
        bool download = true;
        if (File.Exists(path))
        {
            byte[]? bytes = null;
            try { bytes = DeviceFile.ReadAllBytes(path); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            if (bytes != null && bytes.Length == 0) download = false; // an empty cache entry stands; nothing to show
            else if (bytes != null)
            {
                picture = ImageCodec.Decode(bytes);
                if (picture != null) download = false;
                else TryDelete(path); // a damaged cache entry is dropped and fetched again
            }
        }

        if (picture == null && download && IsAllowed(imgUrl, SdkSettings.CrossPromotionImageSchemes))
        {
            int timeout = ProjectParameters.main != null ? ProjectParameters.main.server_time_out : 5;
            var request = ServiceSdks.Images.Get(imgUrl!, timeout);
            float waited = 0f;
            while (!request.isDone && waited < timeout)
            {
                waited += Time.unscaledDeltaTime;
                yield return null;
            }
            if (request.isDone && request.error == null)
            {
                // downloaded bytes are used only once they decode to a whole picture
                picture = ImageCodec.Decode(request.bytes);
                if (picture != null) TryWrite(path, ImageCodec.EncodeToJPG(picture));
            }
        }

        if (picture != null)
        {
            texture = picture;
            RuntimeTextures.Register("crossads:" + Path.GetFileNameWithoutExtension(path), picture);
            if (crossAdsImage != null) crossAdsImage.sprite = picture.name;
            isLoaded = true;
        }
    }

    /// <summary>
    /// The cache file of a title in the temporary cache folder. A title is outside input: one that is not a plain
    /// file name is replaced by a digest, so no title can reach another folder.
    /// </summary>
    public static string CachePath(string? title)
    {
        var t = title ?? "";
        string name = IsPlainFileName(t) ? t : "promo_" + Convert.ToHexString(Digest.Sha256(t), 0, 12).ToLowerInvariant();
        return Path.Combine(Application.temporaryCachePath, name + ".jpg");
    }

    static bool IsPlainFileName(string t)
    {
        if (t.Length == 0 || t.Length > MaxTitleFileName || t[0] == '.' || t[0] == ' ' || t[^1] == ' ') return false;
        foreach (char c in t)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == '.' || c == ' ')) return false;
        return true;
    }

    static bool IsAllowed(string? url, string[] schemes)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        foreach (var s in schemes) if (string.Equals(uri.Scheme, s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static void TryWrite(string path, byte[] bytes)
    {
        try
        {
            OwnerOnly.WriteAllBytes(path, bytes);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The image's tap: opens the current app's store link (only store and web links).</summary>
    public void ConnectInnerAd()
    {
        var link = GetLink();
        if (!IsAllowed(link, SdkSettings.CrossPromotionLinkSchemes)) return;
        if (ServiceAssistant.main != null) ServiceAssistant.main.OpenNativeWebView(link);
        else Application.OpenURL(link);
    }
}
