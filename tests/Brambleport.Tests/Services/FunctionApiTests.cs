/*
 * Runs ServerAssistantS.LambdaInvoke and the version check against a real HTTP server on the
 * loopback address, so that statuses, timeouts, redirects and size limits pass through actual
 * sockets. The constructor points the static ServiceSettings at that server, a test sets the
 * server's reply, and Call steps frames until the coroutine has ended and returns what the
 * callback received. The server works in real time while the game moves only when stepped, which
 * is why waits are loops with an upper bound. The settings and Application values are static, so
 * Dispose puts the latter back and resets the world for the next test.
 */
using System.Diagnostics;

namespace Brambleport.Tests.Services;

public sealed class FunctionApiTests : IDisposable
{
    const string Key = "AbCdEfGhIjKlMnOpQrStUvWxYz0123456789abcd";
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case starts with its
    /// own server, its own port and an empty request list.
    /// </summary>
    readonly LocalHttpServer server = new();

    public FunctionApiTests()
    {
        World.Reset();
        ServiceSettings.ApiBase = server.BaseUrl;
        ServiceSettings.ApiKey = Key;
        ServiceSettings.ProductName = "Brambleport";
        // The platform goes into the version request's body, and 1.4.2 is the installed version,
        // read as 142, that the version check compares with the server's.
        Application.platform = "Android";
        Application.version = "1.4.2";
    }

    public void Dispose()
    {
        server.Dispose();
        Application.platform = "Desktop";
        Application.version = "1.0.0";
        World.Reset();
    }

    /// <summary>Frames, each after the HTTP exchanges of the one before have ended; fails after 600 frames.</summary>
    static void StepUntil(Func<bool> done)
    {
        if (!ServiceWorld.StepUntilAnswered(done, maxFrames: 600)) throw new TimeoutException("no answer");
    }

    (string? error, string? data, bool called, Coroutine routine) Call(string function, string? body)
    {
        string? error = null, data = null;
        // The two flags differ on purpose: a call can end without running its callback, as it does
        // with no network, and waiting for called would then run into the frame limit.
        bool called = false, ended = false;
        var api = ServerAssistantS.Instance!;
        // The wrapper sets ended only once the inner coroutine has finished, so Call returns after
        // the whole invocation and not in the middle of its callback.
        IEnumerator Wait(IEnumerator call) { yield return api.StartCoroutine(call); ended = true; }
        var routine = api.StartCoroutine(Wait(api.LambdaInvoke(function, body, (e, d) => { error = e; data = d; called = true; })));
        StepUntil(() => ended);
        return (error, data, called, routine);
    }

    /// <summary>
    /// The path is the "/prod/" of ApiBase, the function name and a closing slash. Title and
    /// Platform in the body come from the ProductName and platform set in the constructor, and
    /// comparing the whole string also fixes the order of the JSON properties.
    /// </summary>
    [Fact]
    public void A_call_posts_the_body_with_its_headers_to_the_function_path()
    {
        server.body = "{\"ok\":true}";
        var (error, data, called, _) = Call("dynamodb", ServerAssistantS.VersionRequestBody());

        Assert.True(called);
        Assert.Null(error);
        Assert.Equal("{\"ok\":true}", data);
        var r = Assert.Single(server.requests);
        Assert.Equal("POST", r.Method);
        Assert.Equal("/prod/dynamodb/", r.Path);
        Assert.Equal("application/json", r.Headers["Content-Type"]);
        Assert.Equal(Key, r.Headers["x-api-key"]);
        Assert.Equal("{\"operation\":\"read\",\"payload\":{\"TableName\":\"VersionData\",\"Key\":{\"Title\":\"Brambleport\",\"Platform\":\"Android\"}}}", r.Body);
    }

    /// <summary>
    /// The server does send a body with its 500, but the caller must get null for data, so that an
    /// HTML error page is never parsed as an answer.
    /// </summary>
    [Fact]
    public void An_error_status_gives_the_error_and_no_data()
    {
        server.status = 500;
        server.body = "<html>oops</html>";
        var (error, data, called, _) = Call("cognito", "{}");

        Assert.True(called);
        Assert.Contains("500", error);
        Assert.Null(data);
    }

    [Fact]
    public void A_slow_server_times_out_with_an_error()
    {
        // The server records the request at once but holds its reply for 5 seconds, well beyond
        // the limit of 1 set on the next line. The callback must still run, with an error.
        server.delay = TimeSpan.FromSeconds(5);
        ServerAssistantS.Instance!.server_time_out = 1;
        var (error, data, called, _) = Call("dynamodb", "{}");

        Assert.True(called);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Null(data);
    }

    [Fact]
    public void A_closed_port_gives_a_connection_error()
    {
        // The port has to be read before Dispose, since BaseUrl asks the live listener for it.
        // Once the listener has stopped, nothing accepts on that port and the connection is
        // refused. The fixture disposes the server a second time later, which Cancel and Stop both
        // tolerate.
        var port = new Uri(server.BaseUrl).Port;
        server.Dispose();
        ServiceSettings.ApiBase = $"http://127.0.0.1:{port}/prod/";
        var (error, data, called, _) = Call("dynamodb", "{}");

        Assert.True(called);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Null(data);
    }

    [Theory]
    [InlineData("")] // no network
    [InlineData("http://example.com/prod/")] // the key never leaves this machine over plain HTTP
    public void Without_network_or_a_safe_address_nothing_is_sent(string apiBase)
    {
        if (apiBase.Length == 0) Application.internetReachability = NetworkReachability.NotReachable;
        else ServiceSettings.ApiBase = apiBase;
        var (error, _, called, _) = Call("dynamodb", "{}");

        // The two cases end differently: with no network the coroutine finishes without any
        // callback, while a refused address reports an error through it. Neither may reach the
        // server.
        Assert.Equal(apiBase.Length > 0, called);
        if (called) Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(0, server.Count);
    }

    [Fact]
    public void A_call_stopped_before_its_answer_releases_the_request()
    {
        // The long pause opens a window between the request's arrival, which the server records
        // before pausing, and its answer. The coroutine is stopped inside that window.
        server.delay = TimeSpan.FromSeconds(3);
        var api = ServerAssistantS.Instance!;
        bool called = false;
        var routine = api.StartCoroutine(api.LambdaInvoke("dynamodb", "{}", (_, _) => called = true));
        Assert.True(server.WaitForRequests(1, TimeSpan.FromSeconds(15)));
        World.Step();
        api.StopCoroutine(routine);
        // The open request count is read only after the workers have been waited for, because the
        // HTTP exchange does not run on the stepped frames alone.
        ServiceWorld.AwaitWorkers();
        Assert.Equal(0, ServerAssistantS.OpenRequests);
        // Further frames give a late callback the chance to show itself before the test claims
        // there was none.
        World.Steps(3);
        Assert.False(called);
    }

    /// <summary>
    /// The first string only names the case in a failure message. Format fills {0} with the second
    /// server's port and leaves the addresses without a placeholder unchanged.
    /// </summary>
    public static TheoryData<string, string> Redirects => new()
    {
        // {0} is the port of a second local server that must never see the key
        { "another port", "http://127.0.0.1:{0}/prod/dynamodb/" },
        { "a file", "file:///etc/passwd" },
        { "a bad address", "http://[::1/" },
        { "no address", "" },
    };

    [Theory, MemberData(nameof(Redirects))]
    public void A_redirect_is_a_failure_and_the_key_goes_nowhere_else(string why, string location)
    {
        using var elsewhere = new LocalHttpServer();
        // A 307 asks the client to repeat the same method and body at the new address, so a client
        // that followed it would post the request again, headers included.
        server.status = 307;
        server.location = string.Format(System.Globalization.CultureInfo.InvariantCulture, location, new Uri(elsewhere.BaseUrl).Port);
        var (error, data, called, _) = Call("dynamodb", "{}");

        Assert.True(called, why);
        Assert.Contains("307", error);
        Assert.Null(data);
        Assert.Equal(1, server.Count);
        // A followed redirect could arrive after the callback, so some frames pass before the
        // second server's count is checked.
        World.Steps(3);
        Assert.Equal(0, elsewhere.Count);
        Assert.Empty(Engine.Errors);
    }

    [Theory]
    [InlineData(false)] // the announced length is refused before the body is read
    [InlineData(true)] // without a length the reading stops at the limit
    public void An_answer_over_one_mebibyte_fails_without_being_read_whole(bool omitLength)
    {
        // 300 MiB is far above the 1 MiB limit, so a body read whole would stand out clearly
        // against the bounds below.
        const long size = 300L << 20;
        server.streamedBytes = size;
        server.omitLength = omitLength;
        var self = Process.GetCurrentProcess();
        long workingSetBefore = self.WorkingSet64;
        // This counter adds up all managed allocations of the process and never falls when memory
        // is collected, so even short-lived buffers count towards the difference.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var (error, data, called, _) = Call("dynamodb", "{}");
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;

        Assert.True(called);
        Assert.Contains("larger than 1 MiB", error);
        Assert.Null(data);
        // The server may write more than the client reads, because socket buffers take data ahead.
        // The bound is therefore 64 MiB and not the 1 MiB limit itself.
        Assert.True(server.BytesSent < 64L << 20, $"the server wrote {server.BytesSent >> 20} MiB");
        Assert.True(allocated < 200L << 20, $"{allocated >> 20} MiB allocated");
        Process.GetCurrentProcess().Refresh();
        // A Process object keeps the figures it has read, so without Refresh the second
        // WorkingSet64 would repeat the first and the growth would be 0.
        self.Refresh();
        // the test process itself stands near 120 MB: a body taken whole would add 300 MB or more
        Assert.True(self.WorkingSet64 - workingSetBefore < 80L << 20, $"the working set grew by {(self.WorkingSet64 - workingSetBefore) >> 20} MiB");
    }

    [Fact]
    public void An_answer_of_exactly_the_limit_is_taken()
    {
        // Each 'a' is one byte in UTF-8, so the character count equals the byte count and the body
        // sits exactly on the limit, which is still accepted.
        server.body = new string('a', ServerAssistantS.MaxAnswerBytes);
        var (error, data, _, _) = Call("dynamodb", "{}");
        Assert.Null(error);
        Assert.Equal(ServerAssistantS.MaxAnswerBytes, data!.Length);
    }

    /// <summary>
    /// Versions are compared as the number their digits form: "1.4.3" gives 143, above the
    /// installed 142, while "2.0" gives 20 and offers nothing. Terms follows the same rule, so
    /// "1.2" becomes 12.
    /// </summary>
    [Theory]
    [InlineData("1.4.3", true)]
    [InlineData("1.4.2", false)]
    [InlineData("1.4.1", false)]
    [InlineData("2.0", false)] // digits only: 20 against 142
    [InlineData("1.4.x", false)]
    public void Version_check_offers_an_update_only_for_a_higher_number(string serverVersion, bool update)
    {
        server.body = "{\"Item\":{\"Version\":\"" + serverVersion + "\",\"Terms\":\"1.2\"}}";
        var check = new GameObject("VersionAssistant").AddComponent<VersionAssistant>();
        StepUntil(() => check.IsVersionCheckDone);

        Assert.Equal(update, check.NeedtoUpdate);
        Assert.Equal(12, check.TermsVersion);
    }

    /// <summary>
    /// Missing fields, a JSON array and an error page must all still set IsVersionCheckDone, since
    /// a start waiting on it would otherwise hang. The request count of 1 shows that the check does
    /// not retry.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"Item\":{}}")]
    [InlineData(200, "{\"Other\":1}")]
    [InlineData(200, "[1,2]")]
    [InlineData(502, "<html>Bad gateway</html>")]
    public void Version_check_ends_without_an_update_on_odd_answers(int status, string body)
    {
        server.status = status;
        server.body = body;
        var check = new GameObject("VersionAssistant").AddComponent<VersionAssistant>();
        StepUntil(() => check.IsVersionCheckDone);

        Assert.False(check.NeedtoUpdate);
        Assert.Equal(0, check.TermsVersion);
        Assert.Equal(1, server.Count);
    }

    [Fact]
    public void Splash_holds_on_the_update_popup_when_the_server_lists_a_newer_version()
    {
        using var w = new SplashWorld();
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        ServiceSettings.ApiBase = server.BaseUrl;
        ServiceSettings.ApiKey = Key;
        Application.version = "1.4.2";
        // The answer has no Terms, and 1.5.0 reads as 150 against 142, so the update is offered on
        // Version alone.
        server.body = "{\"Item\":{\"Version\":\"1.5.0\"}}";
        var splash = w.StartSplash();

        StepUntil(() => splash.showViewDownload);
        // Two more seconds of game time show that the splash really waits on the popup and does
        // not just pass through that step.
        World.RunFor(2f);
        Assert.Equal(SplashScreenAssistant.Step.UpdatePopup, splash.step);
        Assert.False(SplashWorld.InGame);

        // Hiding the popup is what lets the start go on, so an offered update can be declined and
        // the game still reached.
        splash.HideUpdatePopup();
        SplashWorld.RunToGame();
        Application.version = "1.0.0";
    }
}
