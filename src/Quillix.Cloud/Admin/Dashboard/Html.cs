// The dashboard's template: HTML written as interpolated strings whose holes are encoded unless they are
// HTML already, so no value from a player or a file can change a page's markup.
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;

namespace Quillix.Cloud.Admin.Dashboard;

/// <summary>
/// Builds page markup from interpolated strings: an interpolated string passed to Of becomes calls
/// on HtmlHandler, which appends literal pieces as they are and picks an overload by the static
/// type of each hole. Strings are HTML-encoded, numbers are written with the invariant culture, and
/// Html values go in unchanged. Build wraps the finished text as Html, so one fragment can be
/// nested in another without being encoded twice.
/// </summary>
internal readonly struct Html(string markup)
{
    /// <summary>
    /// A default Html skips the constructor and leaves the field null, hence the fallback.
    /// </summary>
    public string Markup => markup ?? "";
    public override string ToString() => Markup;

    /// <summary>
    /// Nothing is encoded here, so the argument must be markup already.
    /// </summary>
    public static Html Raw(string markup) => new(markup);
    public static Html Empty => new("");

    public static Html Of([InterpolatedStringHandlerArgument] HtmlHandler handler) => handler.Build();

    public static Html Join(IEnumerable<Html> parts) => new(string.Concat(parts.Select(p => p.Markup)));

    public static string Encode(string? text) => HtmlEncoder.Default.Encode(text ?? "");
}

[InterpolatedStringHandler]
internal ref struct HtmlHandler
{
    private readonly StringBuilder _sb;

    /// <summary>
    /// Only a starting capacity: 100 literal characters and 3 holes give 148, and the builder grows
    /// past that.
    /// </summary>
    public HtmlHandler(int literalLength, int formattedCount) => _sb = new StringBuilder(literalLength + formattedCount * 16);

    public void AppendLiteral(string s) => _sb.Append(s);
    public void AppendFormatted(Html h) => _sb.Append(h.Markup);
    public void AppendFormatted(IEnumerable<Html> parts) { foreach (var p in parts) _sb.Append(p.Markup); }
    public void AppendFormatted(string? s) => _sb.Append(Html.Encode(s));
    public void AppendFormatted(long n) => _sb.Append(n.ToString(CultureInfo.InvariantCulture));
    public void AppendFormatted(int n) => _sb.Append(n.ToString(CultureInfo.InvariantCulture));
    public void AppendFormatted(double d) => _sb.Append(d.ToString("0.##", CultureInfo.InvariantCulture));
    public void AppendFormatted(double d, string format) => _sb.Append(d.ToString(format, CultureInfo.InvariantCulture));

    public Html Build() => Html.Raw(_sb.ToString());
}
