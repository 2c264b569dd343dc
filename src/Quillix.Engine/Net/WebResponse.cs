// The outcome of one exchange; immutable, so it can be handed from the worker to any thread.
using System.Text;

namespace Quillix.Engine.Net;

public sealed class WebResponse
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly string? _charset;
    private string? _text;

    internal WebResponse(
        WebRequestResult result,
        string? error,
        long responseCode = 0,
        IReadOnlyDictionary<string, string>? headers = null,
        byte[]? data = null,
        string? charset = null,
        long downloadedBytes = 0,
        long expectedBytes = -1,
        string? filePath = null)
    {
        this.result = result;
        this.error = error;
        this.responseCode = responseCode;
        responseHeaders = headers ?? NoHeaders;
        this.data = data ?? [];
        _charset = charset;
        this.downloadedBytes = downloadedBytes;
        this.expectedBytes = expectedBytes;
        this.filePath = filePath;
    }

    public WebRequestResult result { get; }

    /// <summary>Why the request failed, in words; null on success.</summary>
    public string? error { get; }

    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public long responseCode { get; }

    /// <summary>Response and content headers, looked up without regard to case; repeated headers are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> responseHeaders { get; }

    /// <summary>The body in memory; empty when it was written to a file.</summary>
    public byte[] data { get; }

    /// <summary>The body decoded with the charset the server named, UTF-8 otherwise.</summary>
    public string text => _text ??= Decode(data, _charset);

    public long downloadedBytes { get; }

    /// <summary>The Content-Length the server announced, or -1.</summary>
    public long expectedBytes { get; }

    /// <summary>Where the body was saved, when the request downloaded to a file and succeeded.</summary>
    public string? filePath { get; }

    public string? GetResponseHeader(string name) => responseHeaders.GetValueOrDefault(name);

    private static string Decode(byte[] bytes, string? charset)
    {
        if (bytes.Length == 0) return "";
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { } // unknown charset: UTF-8 is the best guess
        }
        var preamble = encoding.Preamble;
        var skip = preamble.Length > 0 && bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(bytes, skip, bytes.Length - skip);
    }
}
