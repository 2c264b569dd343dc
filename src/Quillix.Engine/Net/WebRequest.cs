// A description of one HTTP exchange; sent once, either as a frame-loop operation or as a task.
using System.Text;

namespace Quillix.Engine.Net;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No usable response: bad address, name lookup, refused or dropped connection.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 2xx; the body is still readable.</summary>
    ProtocolError,
    /// <summary>The response arrived but could not be kept: over the size limit, or the file could not be written.</summary>
    DataProcessingError,
    Aborted,
    TimedOut,
}

public sealed class WebRequest
{
    public const double DefaultTimeoutSeconds = 30;
    public const long DefaultMaxResponseBytes = 32L * 1024 * 1024;

    private static readonly string[] Methods = ["GET", "POST", "PUT", "PATCH", "DELETE"];

    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private string _method = "GET";
    private double _timeout = DefaultTimeoutSeconds;
    private long _maxResponseBytes = DefaultMaxResponseBytes;
    private Exchange? _exchange;
    private bool _abortedBeforeSend;

    public WebRequest(string url, string method = "GET")
    {
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        this.method = method;
    }

    public static WebRequest Get(string url) => new(url, "GET");

    public static WebRequest Delete(string url) => new(url, "DELETE");

    public static WebRequest Post(string url, string body, string contentType = WebBody.TextPlain) => WithBody(url, "POST", body, contentType);

    public static WebRequest Put(string url, string body, string contentType = WebBody.TextPlain) => WithBody(url, "PUT", body, contentType);

    public static WebRequest Patch(string url, string body, string contentType = WebBody.TextPlain) => WithBody(url, "PATCH", body, contentType);

    private static WebRequest WithBody(string url, string method, string body, string contentType)
    {
        var r = new WebRequest(url, method);
        r.SetBody(body, contentType);
        return r;
    }

    /// <summary>GET, POST, PUT, PATCH or DELETE (any case).</summary>
    public string method
    {
        get => _method;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var upper = value.Trim().ToUpperInvariant();
            if (Array.IndexOf(Methods, upper) < 0)
                throw new ArgumentException($"Unsupported HTTP method '{value}'; use one of {string.Join(", ", Methods)}", nameof(value));
            _method = upper;
        }
    }

    /// <summary>Absolute http or https address; a bad one fails the request with a connection error.</summary>
    public string url { get; set; }

    /// <summary>Seconds the whole exchange may take, body included; zero or less means no limit.</summary>
    public double timeout
    {
        get => _timeout;
        set
        {
            if (double.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time-out is not a number");
            _timeout = value;
        }
    }

    /// <summary>Largest body accepted; a longer one fails the request and reading stops.</summary>
    public long maxResponseBytes
    {
        get => _maxResponseBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxResponseBytes = value;
        }
    }

    /// <summary>When set, redirects are followed only within the request's own origin (scheme, host, port); one elsewhere fails the request.</summary>
    public bool sameOriginRedirectsOnly { get; set; }

    /// <summary>When set, a successful body goes to this file instead of memory; the file only appears once complete.</summary>
    public string? downloadPath { get; set; }

    public byte[]? body { get; private set; }

    public string? contentType { get; private set; }

    public IReadOnlyDictionary<string, string> requestHeaders => _headers;

    /// <summary>Whether <see cref="Abort"/> was called.</summary>
    public bool isAborted => _abortedBeforeSend || (_exchange?.AbortRequested ?? false);

    public bool isSent => _exchange is not null;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.AsSpan().IndexOfAny(":\r\n ") >= 0) throw new ArgumentException($"Invalid header name '{name}'", nameof(name));
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0) throw new ArgumentException($"Header '{name}' has a line break in its value", nameof(value));
        _headers[name] = value;
    }

    public string? GetRequestHeader(string name) => _headers.GetValueOrDefault(name);

    public void SetBody(string text, string contentType = WebBody.TextPlain)
    {
        ArgumentNullException.ThrowIfNull(text);
        SetBody(Encoding.UTF8.GetBytes(text), contentType);
    }

    public void SetBody(byte[] data, string contentType = WebBody.OctetStream)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentType);
        body = data;
        this.contentType = contentType;
    }

    /// <summary>Starts the exchange off the main thread; progress and completion arrive through
    /// <see cref="MainThread"/>, so completion is seen on a later frame.</summary>
    public WebRequestOperation Send()
    {
        var exchange = Begin();
        var op = new WebRequestOperation(this, exchange);
        op.Run();
        return op;
    }

    public WebRequestOperation SendWebRequest() => Send();

    /// <summary>For code off the frame loop: the whole exchange as a task that never faults
    /// (cancellation ends it as <see cref="WebRequestResult.Aborted"/>) and never uses the main-thread queue.</summary>
    public Task<WebResponse> SendAsync(CancellationToken cancellationToken = default)
    {
        var exchange = Begin();
        return Task.Run(() => exchange.RunAsync(cancellationToken), CancellationToken.None);
    }

    /// <summary>Cancels the exchange; it ends as <see cref="WebRequestResult.Aborted"/> unless it had already finished.</summary>
    public void Abort()
    {
        if (_exchange is null) _abortedBeforeSend = true;
        else _exchange.Abort(byReset: false);
    }

    private Exchange Begin()
    {
        if (_exchange is not null) throw new InvalidOperationException($"This request to '{url}' was already sent; make a new one");
        _exchange = new Exchange(new RequestSnapshot(method, url, new Dictionary<string, string>(_headers, StringComparer.OrdinalIgnoreCase),
            body, contentType, timeout, maxResponseBytes, downloadPath, sameOriginRedirectsOnly));
        if (_abortedBeforeSend) _exchange.Abort(byReset: false);
        return _exchange;
    }
}

public static class WebBody
{
    public const string TextPlain = "text/plain; charset=utf-8";
    public const string Json = "application/json";
    public const string OctetStream = "application/octet-stream";
    public const string Form = "application/x-www-form-urlencoded";
}

/// <summary>What the worker reads, copied at send time so later edits to the request cannot race with it.</summary>
internal sealed record RequestSnapshot(
    string Method,
    string Url,
    IReadOnlyDictionary<string, string> Headers,
    byte[]? Body,
    string? ContentType,
    double TimeoutSeconds,
    long MaxResponseBytes,
    string? DownloadPath,
    bool SameOriginRedirectsOnly = false);
