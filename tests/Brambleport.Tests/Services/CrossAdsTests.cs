namespace Brambleport.Tests.Services;

public sealed class CrossAdsTests : IDisposable
{
    const string Url = "https://cdn.brambleport.invalid/promo/harbour.jpg";
    readonly CrossAdsAssistant cross;
    readonly ImageDownloaderStandIn web;

    public CrossAdsTests()
    {
        ServiceWorld.Reset();
        StoreAssistant.CurrentStore = AppStore.GooglePlay;
        web = ServiceSdks.ImagesStandIn;
        cross = World.Make<CrossAdsAssistant>("CrossAds");
        cross.crossAdsImage = new GameObject("Picture").AddComponent<Image>();
    }

    public void Dispose() => World.Reset();

    /// <summary>
    /// Encodes a real picture, four bytes per pixel, so that decoding succeeds. The unequal sides
    /// let a test notice swapped width and height.
    /// </summary>
    static byte[] Jpeg(int w = 12, int h = 8)
    {
        var pixels = new byte[w * h * 4];
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = (byte)(i % 251); pixels[i + 1] = 120; pixels[i + 2] = 200; pixels[i + 3] = 255; }
        return ImageCodec.EncodeToJPG(new Texture2D(w, h, pixels));
    }

    void One(string title, string? img = Url, string link = "market://details?id=com.brambleport.harbour") =>
        cross.crossAds.Add(new CrossAdsAssistant.CrossAds { title = title, imgUrl = img, link = link });

    /// <summary>
    /// Runs one load to its end. The local coroutine yields on LoadCrossAds and sets done only
    /// after it has finished, which gives RunUntil something to watch.
    /// </summary>
    void Load(bool random = false)
    {
        bool done = false;
        cross.StartCoroutine(Run());
        World.RunUntil(() => done, 10f);

        IEnumerator Run()
        {
            yield return cross.LoadCrossAds(random);
            done = true;
        }
    }

    [Fact]
    public void OnlyTheTargetStoresAppsAreListedAndAgainAppended()
    {
        // The bare 7 is skipped because it is not an object. The number under img is not taken as
        // an address, so G2 is still listed but with a null imgUrl.
        const string json = """
            {"Apple":[{"title":"A1","img":"https://x.invalid/a.jpg","id":"itms-apps://a"}],
             "Google":[{"title":"G1","img":"https://x.invalid/g1.jpg","id":"market://details?id=g1"}, 7, {"title":"G2","img":3}]}
            """;
        cross.GenerateCrossAds(json);
        Assert.Equal(new[] { "G1", "G2" }, cross.crossAds.Select(a => a.title));
        Assert.Null(cross.crossAds[1].imgUrl);
        Assert.Null(cross.crossAds[1].link);
        // The second call appends, 2 + 2 = 4. The unusable texts after it must neither throw nor
        // clear the list.
        cross.GenerateCrossAds(json);
        Assert.Equal(4, cross.crossAds.Count);

        foreach (var bad in new[] { null, "", "[1,2]", "{", "{}", "{\"Google\":{}}", "{\"Apple\":[]}" }) cross.GenerateCrossAds(bad);
        Assert.Equal(4, cross.crossAds.Count);
    }

    [Theory]
    [InlineData(AppStore.AppleAppStore, "Apple")]
    [InlineData(AppStore.AmazonAppStore, "Amazon")]
    [InlineData(AppStore.NotSpecified, "OneLink")]
    public void EachStoreReadsItsOwnMember(AppStore store, string member)
    {
        StoreAssistant.CurrentStore = store;
        // The Google entry is a decoy: Single fails if it is listed as well.
        cross.GenerateCrossAds("{\"" + member + "\":[{\"title\":\"T\"}],\"Google\":[{\"title\":\"G\"}]}");
        Assert.Equal("T", Assert.Single(cross.crossAds).title);
    }

    [Fact]
    public void PicksGoInTurnAndATapOpensOnlyAPickedStoreLink()
    {
        web.plan.Set(StandInReply.Fail, 1);
        // A tap before the first load opens nothing, with an empty list here and with three
        // entries below, because no entry has been picked yet.
        cross.ConnectInnerAd();
        Assert.Equal("", cross.GetTitle());
        One("a"); One("b", link: "javascript:alert(1)"); One("c", link: "https://apps.invalid/c");
        cross.ConnectInnerAd();
        Assert.Empty(Application.OpenedUrls);

        var picks = new List<int>();
        // Three entries and four loads give 0, 1, 2 and 0 again. Every pick is tapped but only
        // three links open, as the javascript link of entry b is not a store link.
        for (int i = 0; i < 4; i++) { Load(); picks.Add(cross.cross_rotation); cross.ConnectInnerAd(); }
        Assert.Equal(new[] { 0, 1, 2, 0 }, picks);
        Assert.Equal(new[] { "market://details?id=com.brambleport.harbour", "https://apps.invalid/c", "market://details?id=com.brambleport.harbour" }, Application.OpenedUrls);
    }

    [Fact]
    public void ADownloadedPictureIsShownAndCachedThenServedFromTheCache()
    {
        web.responses[Url] = Jpeg();
        One("Harbour Tales");
        Load();
        Assert.True(cross.IsLoaded);
        Assert.Equal((12, 8), (cross.texture!.width, cross.texture.height));
        Assert.Same(cross.texture, RuntimeTextures.Get(cross.crossAdsImage!.sprite));
        var path = CrossAdsAssistant.CachePath("Harbour Tales");
        Assert.Equal(Path.Combine(Application.temporaryCachePath, "Harbour Tales.jpg"), path);
        Assert.NotNull(ImageCodec.Decode(File.ReadAllBytes(path)));

        // Clearing the texture makes the second load supply it again. With still only one request
        // made, it must have come from the cache file.
        cross.texture = null;
        Load();
        Assert.NotNull(cross.texture);
        Assert.Single(web.requested);
    }

    public static IEnumerable<object[]> DamagedDownloads()
    {
        var jpeg = Jpeg(64, 48);
        yield return new object[] { "cut short", jpeg[..(jpeg.Length / 2)] };
        var corrupt = (byte[])jpeg.Clone();
        // Starting at 2 keeps the two-byte start marker, and the end of the file is untouched, so
        // only decoding reveals the damage.
        for (int i = 2; i < 40; i++) corrupt[i] = 0x00; // headers wiped, markers kept
        yield return new object[] { "damaged headers", corrupt };
        yield return new object[] { "an error page", "<html>503</html>"u8.ToArray() };
        yield return new object[] { "empty", Array.Empty<byte>() };
        var png = ImageCodec.EncodeToPNG(new Texture2D(4, 4, new byte[64]));
        // A PNG closes with a 12-byte chunk, so cutting 10 bytes breaks only the very end of the
        // file.
        yield return new object[] { "cut png", png[..(png.Length - 10)] };
    }

    [Theory]
    [MemberData(nameof(DamagedDownloads))]
    public void ADamagedDownloadIsNeitherShownNorCached(string what, byte[] bytes)
    {
        web.responses[Url] = bytes;
        One("Harbour");
        Load();
        Assert.False(cross.IsLoaded, what);
        Assert.Null(cross.texture);
        Assert.False(File.Exists(CrossAdsAssistant.CachePath("Harbour")), what);
    }

    [Theory]
    [InlineData(StandInReply.Fail)]
    [InlineData(StandInReply.Never)]
    public void AFailedOrTimedOutDownloadGivesNoPicture(StandInReply reply)
    {
        web.plan.Set(reply);
        // A good picture is registered, so the lack of one can only come from the planned reply.
        web.responses[Url] = Jpeg();
        One("Harbour");
        Load();
        Assert.False(cross.IsLoaded);
        Assert.False(File.Exists(CrossAdsAssistant.CachePath("Harbour")));
    }

    [Fact]
    public void ADamagedCacheFileIsDroppedAndPictureFetchedAgain()
    {
        var path = CrossAdsAssistant.CachePath("Harbour");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The bytes begin and end like a JPEG with nothing decodable between. One request and a
        // decodable file afterwards show that the cached file was replaced.
        File.WriteAllBytes(path, new byte[] { 0xFF, 0xD8, 0xFF, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 0xFF, 0xD9 });
        web.responses[Url] = Jpeg();
        One("Harbour");
        Load();
        Assert.True(cross.IsLoaded);
        Assert.Single(web.requested);
        Assert.NotNull(ImageCodec.Decode(File.ReadAllBytes(path)));
    }

    [Fact]
    public void AnEmptyCacheFileGivesNoPictureAndNoDownload()
    {
        var path = CrossAdsAssistant.CachePath("Harbour");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A file of zero bytes is not handled like a damaged one: it ends the load without a
        // request, even with a good picture ready at Url.
        File.WriteAllBytes(path, Array.Empty<byte>());
        web.responses[Url] = Jpeg();
        One("Harbour");
        Load();
        Assert.False(cross.IsLoaded);
        Assert.Empty(web.requested);
    }

    [Theory]
    [InlineData("../../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("a\\b")]
    [InlineData("")]
    [InlineData(null)]
    public void TitlesThatAreNoPlainFileNameStayInTheCacheFolder(string? title)
    {
        // Full paths are compared so that any ".." is resolved before the folder is checked. The
        // promo_ prefix shows that a substitute name was used, where a plain title such as
        // "Harbour Tales" keeps its own.
        var path = CrossAdsAssistant.CachePath(title);
        Assert.Equal(Path.GetFullPath(Application.temporaryCachePath), Path.GetDirectoryName(Path.GetFullPath(path)));
        Assert.StartsWith("promo_", Path.GetFileName(path));
    }

    [Theory]
    [InlineData("http://cdn.brambleport.invalid/promo/harbour.jpg")]
    [InlineData("file:///etc/hosts")]
    [InlineData("")]
    public void PicturesAreDownloadedOnlyOverTheAllowedSchemes(string img)
    {
        // A picture is ready at each address, so the empty request list shows that the address was
        // turned down before any download.
        web.responses[img] = Jpeg();
        One("Harbour", img);
        Load();
        Assert.Empty(web.requested);
        Assert.False(cross.IsLoaded);
    }
}
