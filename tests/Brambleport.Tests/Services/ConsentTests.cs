namespace Brambleport.Tests.Services;

/// <summary>The four analytics consents against the player's terms answer, as the start-up leaves them.</summary>
public sealed class ConsentTests : IDisposable
{
    readonly SplashWorld w = new();

    public ConsentTests() => InTheGdprRegion();

    static void InTheGdprRegion() => ServiceSdks.AdsStandIn.gdprRegion = true;

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData("not answered", ConsentStatus.Denied)]
    [InlineData("accepted", ConsentStatus.Granted)]
    [InlineData("accepted, tracking not allowed", ConsentStatus.Denied)]
    [InlineData("accepted on the other device, its cloud copy kept", ConsentStatus.Granted)]
    [InlineData("accepted on the other device, this device's copy kept", ConsentStatus.Denied)]
    [InlineData("accepted here, the other device's copy kept", ConsentStatus.Granted)] // a kept copy never takes an answer back
    public void The_consents_follow_the_terms_answer_of_the_kept_copy(string row, ConsentStatus expected)
    {
        // This matches three rows, including the one accepted here, whose text ends with the other
        // device's copy being kept.
        bool cloudRow = row.Contains("other device", StringComparison.Ordinal);
        if (cloudRow)
        {
            // device A puts its copy, with its own terms answer, in the cloud
            w.SignedInSocially();
            SplashWorld.SaveDeviceProfile(level: 20, gold: 900, star: 19);
            VelbrookPrefs.SetInt(ProfileAssistant.keyTermsGDPR, row.StartsWith("accepted on", StringComparison.Ordinal) ? 1 : 0);
            w.StartSplash();
            SplashWorld.RunToGame();
            w.Open("deviceB");
            // Set again after Open, so the region does not depend on what opening a device resets.
            InTheGdprRegion();
            w.SignedInSocially();
        }
        SplashWorld.SaveDeviceProfile(level: 3, gold: 50, star: 2);
        VelbrookPrefs.SetInt(ProfileAssistant.keyTermsGDPR, row is "accepted" or "accepted, tracking not allowed" or "accepted here, the other device's copy kept" ? 1 : 0);
        if (row == "accepted, tracking not allowed") AdsAssistantS.Instance!.AvailableAppTracking = false;

        var splash = w.StartSplash();
        if (cloudRow)
        {
            Assert.True(SplashWorld.RunToChoiceOrGame(splash));
            // Only the row ending in "this device's copy kept" picks the device; the other
            // two-device rows pick the server.
            SplashWorld.Choose(splash, server: !row.EndsWith("this device's copy kept", StringComparison.Ordinal));
        }
        SplashWorld.RunToGame();

        var consent = ServiceSdks.AnalyticsStandIn.consent!;
        // Sorting by enum value makes the comparison independent of insertion order, and a missing
        // or additional consent fails it.
        Assert.Equal(new[] { ConsentType.AnalyticsStorage, ConsentType.AdStorage, ConsentType.AdUserData, ConsentType.AdPersonalization },
            consent.Keys.OrderBy(k => k));
        Assert.All(consent.Values, v => Assert.Equal(expected, v));
    }

    [Fact]
    public void Outside_the_gdpr_region_the_start_up_sets_no_consent_whatever_the_answer()
    {
        ServiceSdks.AdsStandIn.gdprRegion = false;
        VelbrookPrefs.SetInt(ProfileAssistant.keyTermsGDPR, 1);
        w.StartSplash();
        SplashWorld.RunToGame();
        // Checked first, so that the null below cannot come from tracking that never started.
        Assert.True(TrackingAssistantS.Instance!.IsInitialized);
        Assert.Null(ServiceSdks.AnalyticsStandIn.consent);
    }
}
