using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Brambleport;

/// <summary>
/// Client of the game's HTTP function API: one POST per call to the API base + function + "/", a JSON body,
/// the content type and API key headers and a time-out. The request runs in the HTTP client; the routine
/// polls it once per frame and hands (error, data) to the callback on the main thread.
/// </summary>
public class ServerAssistantS : Singleton<ServerAssistantS>
{
    public delegate void InvokeCallback(string? error, string? data);

    public const string FunctionVersion = "dynamodb";
    public const string FunctionCognito = "cognito";
    public const string VersionTable = "VersionData";

    public int server_time_out = 5;

    /// <summary>Largest answer body taken; a longer one fails the call instead of filling memory.</summary>
    public const int MaxAnswerBytes = 1 << 20;

    // One client for the app run: sockets are reused and never exhausted by many short calls.
    // Redirects are not followed: the API key header would travel to whatever address a Location names.
    static readonly HttpClient http = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    /// <summary>Requests started and not yet released (tests check that a stopped call lets go).</summary>
    public static int OpenRequests => openRequests;
    static int openRequests;

    public void Initialize() { }

    public Coroutine WaitGetVersion(InvokeCallback callback) => StartCoroutine(LambdaInvoke(FunctionVersion, VersionRequestBody(), callback));

    public Coroutine WaitCognitoSync(string payload, InvokeCallback callback) => StartCoroutine(LambdaInvoke(FunctionCognito, payload, callback));

    /// <summary>{"operation":"read","payload":{"TableName":"VersionData","Key":{"Title":…,"Platform":…}}}</summary>
    public static string VersionRequestBody()
    {
        var body = new JsonObject
        {
            ["operation"] = "read",
            ["payload"] = new JsonObject
            {
                ["TableName"] = VersionTable,
                ["Key"] = new JsonObject { ["Title"] = ServiceSettings.ProductName, ["Platform"] = Application.platform },
            },
        };
        return body.ToJsonString(Json.Options);
    }

    public IEnumerator LambdaInvoke(string funcName, string? postData, InvokeCallback? callback)
    {
        if (!Utils.IsNetwrokAvailable()) yield break;

        if (!TryMakeUrl(funcName, out var url, out var problem))
        {
            callback?.Invoke(problem, null);
            yield break;
        }

        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, server_time_out)));
        var answer = new Answer();
        var task = Workers.Track(Send(url!, postData, ServiceSettings.ApiKey, answer, cancel.Token));
        try
        {
            while (!task.IsCompleted) yield return null;
        }
        finally
        {
            // stopped before the answer: give the connection back at once
            if (!task.IsCompleted) cancel.Cancel();
        }
        callback?.Invoke(answer.error, answer.data);
    }

    /// <summary>The function's address; only letters, digits, '-' and '_' may form a function name.</summary>
    static bool TryMakeUrl(string funcName, out Uri? url, out string problem)
    {
        url = null;
        problem = "";
        if (string.IsNullOrEmpty(funcName) || !funcName.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
        {
            problem = "Invalid function name";
            return false;
        }
        if (!Uri.TryCreate(ServiceSettings.ApiBase + funcName + "/", UriKind.Absolute, out url)
            || !(url.Scheme == Uri.UriSchemeHttps || url.Scheme == Uri.UriSchemeHttp && url.IsLoopback))
        {
            // the key travels in a header: never over plain HTTP beyond this machine
            problem = "The function API address is not set";
            url = null;
            return false;
        }
        if (!ServiceSettings.IsValidApiKey(ServiceSettings.ApiKey))
        {
            problem = "The function API key is not set";
            url = null;
            return false;
        }
        return true;
    }

    sealed class Answer
    {
        public string? error = "No answer";
        public string? data;
    }

    static async Task Send(Uri url, string? postData, string apiKey, Answer answer, CancellationToken token)
    {
        Interlocked.Increment(ref openRequests);
        try
        {
            (answer.error, answer.data) = await Exchange(url, postData, apiKey, token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // whatever the client or the server does, the caller gets a failure, never an exception
            (answer.error, answer.data) = (e.Message.Length > 0 ? e.Message : e.GetType().Name, null);
        }
        finally { Interlocked.Decrement(ref openRequests); }
    }

    static async Task<(string? error, string? data)> Exchange(Uri url, string? postData, string apiKey, CancellationToken token)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url);
            request.Content = new ByteArrayContent(string.IsNullOrEmpty(postData) ? Array.Empty<byte>() : Encoding.UTF8.GetBytes(postData));
            request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
            request.Headers.TryAddWithoutValidation("x-api-key", apiKey);
            // the head first: a redirect or an error status is answered without reading its body
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status >= 300 && status < 400)
                return (string.Format(CultureInfo.InvariantCulture, "HTTP/1.1 {0} {1}: redirects are not followed", status, response.ReasonPhrase), null);
            if (!response.IsSuccessStatusCode)
                return (string.Format(CultureInfo.InvariantCulture, "HTTP/1.1 {0} {1}", status, response.ReasonPhrase), null);
            if (response.Content.Headers.ContentLength > MaxAnswerBytes) return (TooLarge, null);
            var bytes = await ReadLimited(response.Content, token).ConfigureAwait(false);
            if (bytes == null) return (TooLarge, null);
            return (null, Encoding.UTF8.GetString(bytes));
        }
        catch (OperationCanceledException) { return ("Request timeout", null); }
        catch (HttpRequestException e) { return (e.Message.Length > 0 ? e.Message : "Cannot connect to destination host", null); }
    }

    static readonly string TooLarge = "The answer is larger than " + (MaxAnswerBytes >> 20) + " MiB";

    /// <summary>The body, or null as soon as it grows past <see cref="MaxAnswerBytes"/> (the rest is never read).</summary>
    static async Task<byte[]?> ReadLimited(HttpContent content, CancellationToken token)
    {
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > MaxAnswerBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }
}

/// <summary>
/// The version check of the first scene: asks the function API for this app's row and tells the start-up
/// whether the server lists a newer version.
/// </summary>
public class VersionAssistant : Component
{
    public static VersionAssistant? main;
    static VersionAssistant() => Engine.OnReset(static () => main = null);

    bool isVersionCheckDone;
    bool needtoUpdate;
    int termsVersion;

    public bool IsVersionCheckDone => isVersionCheckDone;
    public bool NeedtoUpdate => needtoUpdate;
    public int TermsVersion => termsVersion;

    protected override void Awake() => main = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(main, this)) main = null;
    }

    protected override void Start() => StartCoroutine(CheckVersion());

    IEnumerator CheckVersion()
    {
        needtoUpdate = false;
        var server = ServerAssistantS.Instance;
        if (server != null) yield return server.WaitGetVersion(OnVersion);
        isVersionCheckDone = true;
    }

    void OnVersion(string? error, string? data)
    {
        if (!string.IsNullOrEmpty(error) || string.IsNullOrEmpty(data)) return;
        if (Json.TryParse(data) is not JsonObject root || root["Item"] is not JsonObject item) return;
        if (TryText(item, "Version", out var serverText)
            && TryVersionNumber(serverText, out int serverNumber) && TryVersionNumber(Application.version, out int appNumber)
            && appNumber < serverNumber)
            needtoUpdate = true;
        if (TryText(item, "Terms", out var terms) && TryVersionNumber(terms, out int t)) termsVersion = t;
    }

    static bool TryText(JsonObject o, string name, out string text)
    {
        text = "";
        if (o[name] is not JsonValue v || !v.TryGetValue(out string? s)) return false;
        text = s;
        return true;
    }

    /// <summary>The digits of a dotted version read as one decimal number: 1.4.2 is 142.</summary>
    public static bool TryVersionNumber(string? text, out int number)
    {
        number = 0;
        if (text == null) return false;
        return int.TryParse(text.Replace(".", "", StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }
}
