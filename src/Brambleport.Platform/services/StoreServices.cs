namespace Brambleport.Platform;

/// <summary>The support-desk SDK: installed once with the platform id and domain, then shows its FAQ.</summary>
public interface ISupportDesk
{
    void Install(string platformId, string domain, IReadOnlyDictionary<string, object> config);
    void ShowFAQs(IReadOnlyDictionary<string, object> config);
}

/// <summary>A prepared in-app review of the store, valid for one launch.</summary>
public sealed class ReviewInfo
{
}

/// <summary>One step of the store's review flow, waited on by a routine.</summary>
public sealed class ReviewOperation : IYieldInstruction
{
    public bool isDone { get; internal set; }
    /// <summary>Set when the step ended with an error.</summary>
    public string? error { get; internal set; }
    public ReviewInfo? result { get; internal set; }
    public bool KeepWaiting => !isDone;
}

/// <summary>The store's in-app review flow: prepare a review, then launch it.</summary>
public interface IReviewManager
{
    ReviewOperation RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}

/// <summary>The platform's achievements view with its local-player sign-in.</summary>
public interface IAchievements
{
    bool IsAuthenticated { get; }
    void Authenticate(Action<bool> done);
    void ShowAchievementsUI();
}

public sealed class SupportDeskStandIn : ISupportDesk
{
    public string? platformId, domain;
    public int installs;
    public readonly RecentList<IReadOnlyDictionary<string, object>> faqShown = new();

    public void Install(string id, string dom, IReadOnlyDictionary<string, object> config)
    {
        installs++;
        platformId = id;
        domain = dom;
    }

    /// <summary>Offline there is no desk to show: the FAQ page of the installed domain opens as a link instead.</summary>
    public void ShowFAQs(IReadOnlyDictionary<string, object> config)
    {
        faqShown.Add(config);
        if (FaqPage(domain) is string page) Application.OpenURL(page);
    }

    /// <summary>The FAQ page of a support domain; null unless the domain is a plain host name.</summary>
    public static string? FaqPage(string? domain)
    {
        if (string.IsNullOrEmpty(domain) || Uri.CheckHostName(domain) != UriHostNameType.Dns) return null;
        return "https://" + domain + "/faq";
    }
}

public sealed class ReviewStandIn : IReviewManager
{
    public readonly StandInPlan request = new();
    public readonly StandInPlan launch = new();
    public int requests;
    /// <summary>Review sheets the store showed.</summary>
    public int sheetsShown;

    public ReviewOperation RequestReviewFlow()
    {
        requests++;
        var op = new ReviewOperation();
        StandInQueue.Answer(request,
            () => { op.result = new ReviewInfo(); op.isDone = true; },
            () => { op.error = "review flow unavailable"; op.isDone = true; });
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation();
        StandInQueue.Answer(launch,
            () => { sheetsShown++; op.isDone = true; },
            () => { op.error = "review launch failed"; op.isDone = true; });
        return op;
    }
}

public sealed class AchievementsStandIn : IAchievements
{
    public readonly StandInPlan signIn = new();
    public bool IsAuthenticated { get; set; }
    public int viewsShown, signInRequests;

    public void Authenticate(Action<bool> done)
    {
        signInRequests++;
        StandInQueue.Answer(signIn, () => { IsAuthenticated = true; done(true); }, () => done(false));
    }

    public void ShowAchievementsUI() => viewsShown++;
}
