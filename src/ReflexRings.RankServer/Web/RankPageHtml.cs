using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using ReflexRings.RankServer.Boards;

namespace ReflexRings.RankServer.Web;

/// <summary>
/// Writes the page. Every text that comes from a player or a request goes through the HTML encoder, so a name
/// is always shown as typed and never read as markup. The page carries no inline script or style: the content
/// security policy forbids both, and the rings are drawn with SVG attributes only.
/// </summary>
internal static class RankPageHtml
{
    // Names in any script stay readable; only what HTML gives a meaning to is escaped.
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    private const int RingRadius = 11;
    private const int RingStep = 30;

    public static byte[] Render(PageView view, PageAssets assets)
    {
        var lang = view.Language;
        var html = new StringBuilder(4096 + view.Rows.Count * 1200);
        html.Append("<!DOCTYPE html>\n<html lang=\"").Append(lang.Code).Append("\">\n<head>\n")
            .Append("<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<meta name=\"color-scheme\" content=\"dark\">\n")
            .Append("<title>").Append(Text(lang.Heading)).Append(" · ").Append(Text(lang.Title)).Append("</title>\n")
            .Append("<link rel=\"stylesheet\" href=\"").Append(assets.Url("rank.css")).Append("\">\n")
            .Append("<link rel=\"icon\" href=\"").Append(assets.Url("icon.svg")).Append("\" type=\"image/svg+xml\">\n")
            .Append("<script src=\"").Append(assets.Url("rank.js")).Append("\" defer></script>\n")
            .Append("</head>\n<body>\n<header class=\"top\">\n")
            .Append("<h1><span class=\"game\">").Append(Text(lang.Title)).Append("</span> <span class=\"what\">")
            .Append(Text(lang.Heading)).Append("</span></h1>\n");

        html.Append("<nav class=\"tabs\" aria-label=\"").Append(Text(lang.Boards)).Append("\">");
        foreach (var board in PageBoards.Tabs)
        {
            html.Append("<a href=\"").Append(Text(Link(board, view.SearchName))).Append("\" data-board=\"").Append(board.QueryName()).Append('"');
            if (board == view.Board)
            {
                html.Append(" aria-current=\"page\"");
            }
            html.Append('>').Append(Text(lang.BoardCaption(board))).Append("</a>");
        }
        html.Append("</nav>\n");

        html.Append("<form class=\"search\" method=\"get\" action=\"/\" role=\"search\">")
            .Append("<input type=\"hidden\" name=\"board\" value=\"").Append(view.Board.QueryName()).Append("\">")
            .Append("<label for=\"name\">").Append(Text(lang.SearchLabel)).Append("</label>")
            .Append("<input id=\"name\" name=\"name\" type=\"search\" autocomplete=\"off\" enterkeyhint=\"search\" value=\"")
            .Append(Text(view.SearchName ?? "")).Append("\">")
            .Append("<button type=\"submit\">").Append(Text(lang.SearchButton)).Append("</button></form>\n</header>\n<main>\n");

        if (view.SearchName is not null)
        {
            html.Append("<p class=\"place\" id=\"place\">");
            if (view.Place is { } place)
            {
                html.Append(Text(string.Format(CultureInfo.InvariantCulture, lang.PlaceFormat, Grouped(place.Place), Grouped(place.Of))));
            }
            else
            {
                html.Append(Text(lang.NotFound));
            }
            html.Append("</p>\n");
            if (view.Spread is { } spread && view.Place is not null)
            {
                WriteSpread(html, spread, string.Format(CultureInfo.InvariantCulture, lang.SpreadFormat, Grouped(spread.Total), view.SearchName));
            }
        }

        html.Append("<table class=\"board\" id=\"board\" data-board=\"").Append(view.Board.QueryName()).Append('"');
        if (view.SearchName is not null)
        {
            html.Append(" data-name=\"").Append(Text(view.SearchName)).Append('"');
        }
        html.Append(" data-not-found=\"").Append(Text(lang.NotFound)).Append("\" data-place-format=\"").Append(Text(lang.PlaceFormat)).Append("\">\n")
            .Append("<thead><tr><th class=\"no\" scope=\"col\">").Append(Text(lang.Rank))
            .Append("</th><th class=\"who\" scope=\"col\"><span class=\"name\">").Append(Text(lang.Name))
            .Append("</span> <span class=\"score\">").Append(Text(lang.Score))
            .Append("</span></th><th class=\"rings\" scope=\"col\">").Append(Text(lang.Rings)).Append("</th></tr></thead>\n<tbody>\n");
        foreach (var row in view.Rows)
        {
            WriteRow(html, row, view.SearchName);
        }
        html.Append("</tbody>\n</table>\n<p class=\"empty\" id=\"empty\"");
        // A search says in its place line when the name has no entry.
        if (view.Rows.Count > 0 || view.SearchName is not null)
        {
            html.Append(" hidden");
        }
        html.Append('>').Append(Text(view.SearchName is null ? lang.Empty : "")).Append("</p>\n");
        if (view.SearchName is not null)
        {
            html.Append("<p class=\"back\"><a href=\"").Append(Text(Link(view.Board, null))).Append("\">").Append(Text(lang.ShowTop)).Append("</a></p>\n");
        }
        html.Append("</main>\n</body>\n</html>\n");
        return Encoding.UTF8.GetBytes(html.ToString());
    }

    /// <summary>The page's own address for a board (and a name): what the tabs link to and what is shared.</summary>
    public static string Link(RankBoard board, string? name)
    {
        var link = new StringBuilder("/");
        var separator = '?';
        if (name is not null)
        {
            link.Append("?name=").Append(Uri.EscapeDataString(name));
            separator = '&';
        }
        if (board != RankBoard.All || name is not null)
        {
            link.Append(separator).Append("board=").Append(board.QueryName());
        }
        return link.ToString();
    }

    private static void WriteRow(StringBuilder html, PageRow row, string? searchName)
    {
        html.Append("<tr");
        var classes = row.Place switch { 1 => "p1", 2 => "p2", 3 => "p3", _ => null };
        var isMe = searchName is not null && string.Equals(row.Name, searchName, StringComparison.Ordinal);
        if (classes is not null || isMe)
        {
            html.Append(" class=\"").Append(classes).Append(classes is not null && isMe ? " " : "").Append(isMe ? "me" : "").Append('"');
        }
        html.Append("><td class=\"no\">").Append(Grouped(row.Place))
            .Append("</td><td class=\"who\"><span class=\"name\">").Append(Text(row.Name))
            .Append("</span> <span class=\"score\">").Append(Text(row.Score))
            .Append("</span></td><td class=\"rings\">");
        WriteRings(html, row.Rings);
        html.Append("</td></tr>\n");
    }

    /// <summary>
    /// The two lines of five rings as the game's rows show them: the game's, then its continuation's. Each ring
    /// fills clockwise from twelve o'clock. One path draws each line's fills over the empty rings, which the style
    /// sheet lays under every row as one image: a row is three elements rather than twenty, and a hundred rows
    /// lay out and paint in about half the time.
    /// </summary>
    public static void WriteRings(StringBuilder html, double[] rings)
    {
        html.Append("<svg class=\"rr\" viewBox=\"0 0 150 58\" aria-hidden=\"true\">");
        for (var line = 0; line < 2; line++)
        {
            var arcs = new StringBuilder();
            for (var k = 0; k < 5; k++)
            {
                Arc(arcs, RingX(k), RingY(line), rings[line * 5 + k]);
            }
            if (arcs.Length > 0)
            {
                html.Append("<path class=\"f l").Append(line + 1).Append("\" d=\"").Append(arcs).Append("\"/>");
            }
        }
        html.Append("</svg>");
    }

    private const int SpreadWidth = 400;
    private const int SpreadBase = 96;
    private const int SpreadTallest = 80;

    /// <summary>
    /// The board as a picture: one bar per score bin, its height the names in it against the fullest bin, the
    /// searched name's bar marked, whole points along the foot. Attributes only, as the page's policy asks; the
    /// style sheet colours the classes.
    /// </summary>
    public static void WriteSpread(StringBuilder html, PageSpread spread, string caption)
    {
        var shown = spread.ShownBins();
        var fullest = Math.Max(1L, spread.Counts.Take(shown).Max());
        var step = (double)SpreadWidth / shown;
        var binsPerPoint = 1_000_000 / spread.BinMicros;
        html.Append("<figure class=\"spread\" id=\"spread\"><svg viewBox=\"0 0 ").Append(SpreadWidth).Append(" 112\" role=\"img\" aria-label=\"")
            .Append(Text(caption)).Append("\">");
        for (var i = 0; i < shown; i++)
        {
            var count = spread.Counts[i];
            // A bin with anyone in it is never drawn flat.
            var height = count == 0 ? 0 : Math.Max(2.0, SpreadTallest * (double)count / fullest);
            var x = i * step;
            html.Append("<rect class=\"bin").Append(i == spread.MarkedBin ? " me" : "").Append("\" data-count=\"").Append(count)
                .Append("\" x=\"").Append(Number(x + step * 0.1)).Append("\" y=\"").Append(Number(SpreadBase - height))
                .Append("\" width=\"").Append(Number(step * 0.8)).Append("\" height=\"").Append(Number(height)).Append("\"/>");
            if (i == spread.MarkedBin)
            {
                var mid = x + step / 2;
                var top = SpreadBase - height - 3;
                html.Append("<path class=\"mark\" d=\"M").Append(Number(mid)).Append(',').Append(Number(top))
                    .Append("l-5,-8h10z\"/>");
            }
        }
        html.Append("<path class=\"axis\" d=\"M0,").Append(SpreadBase + 0.5).Append('H').Append(SpreadWidth).Append("\"/>");
        for (var i = 0; i <= shown; i += binsPerPoint)
        {
            html.Append("<text x=\"").Append(Number(Math.Clamp(i * step, 5, SpreadWidth - 5))).Append("\" y=\"109\">")
                .Append(i / binsPerPoint).Append("</text>");
        }
        html.Append("</svg><figcaption>").Append(Text(caption)).Append("</figcaption></figure>\n");
    }

    private static string Number(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    private static int RingX(int k) => 15 + RingStep * k;

    private static int RingY(int line) => 14 + RingStep * line;

    /// <summary>The arc of a ring filled to <paramref name="fill"/> (0 to 1); nothing for an empty ring.</summary>
    private static void Arc(StringBuilder d, int cx, int cy, double fill)
    {
        if (fill <= 0)
        {
            return;
        }
        var top = cy - RingRadius;
        d.Append('M').Append(cx).Append(',').Append(top);
        if (fill >= 0.9999)
        {
            // A full circle is two half arcs: one arc cannot end where it starts.
            d.Append("A11,11 0 1 1 ").Append(cx).Append(',').Append(cy + RingRadius)
             .Append("A11,11 0 1 1 ").Append(cx).Append(',').Append(top);
            return;
        }
        var angle = fill * 2 * Math.PI;
        var x = cx + RingRadius * Math.Sin(angle);
        var y = cy - RingRadius * Math.Cos(angle);
        d.Append("A11,11 0 ").Append(fill > 0.5 ? '1' : '0').Append(" 1 ")
         .Append(x.ToString("0.##", CultureInfo.InvariantCulture)).Append(',').Append(y.ToString("0.##", CultureInfo.InvariantCulture));
    }

    private static string Grouped(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    private static string Text(string text) => Encoder.Encode(text);
}
