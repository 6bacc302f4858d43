using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Kestrin.Chess.HighScores;

/// <summary>
/// The public page of a game's best ten: one small HTML document with its style inline and no script,
/// sized for a phone as well as a desktop. Every name is HTML-encoded, so a name is only ever text.
/// </summary>
public static class TopTenPage
{
    /// <summary>Only the page's own inline style may apply; no script, frame, form or outside resource.</summary>
    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    private const string Head = """
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Kestrin Chess: top ten</title>
        <style>
        body { margin: 0; padding: 1rem; background: #1d2320; color: #f1ede4; font: 1.05rem/1.4 system-ui, sans-serif; }
        main { max-width: 32rem; margin: 0 auto; }
        h1 { font-size: 1.4rem; margin: 0.5rem 0 1rem; }
        table { width: 100%; border-collapse: collapse; table-layout: fixed; }
        th, td { padding: 0.55rem 0.5rem; text-align: left; }
        th { font-size: 0.8rem; text-transform: uppercase; letter-spacing: 0.05em; color: #b9b2a3; }
        tbody tr:nth-child(odd) { background: #2a322e; }
        .rank { width: 2.5rem; text-align: right; color: #b9b2a3; }
        .name { overflow-wrap: anywhere; }
        .score { width: 4.5rem; text-align: right; font-variant-numeric: tabular-nums; }
        p { color: #b9b2a3; }
        </style>
        </head>
        <body>
        <main>
        """;

    public static string Render(int gameId, IReadOnlyList<ScoreRow> rows)
    {
        var html = HtmlEncoder.Default;
        var sb = new StringBuilder(Head, Head.Length + 2048);
        sb.Append("<h1>Kestrin Chess: top ten").Append(gameId == HighScoresService.ChessGameId ? "" : " of game " + gameId.ToString(CultureInfo.InvariantCulture)).Append("</h1>\n");
        if (rows.Count == 0)
        {
            sb.Append("<p>No scores yet.</p>\n");
        }
        else
        {
            sb.Append("<table>\n<thead><tr><th class=\"rank\">#</th><th class=\"name\">Player</th><th class=\"score\">Wins</th></tr></thead>\n<tbody>\n");
            for (int i = 0; i < rows.Count; i++)
            {
                sb.Append("<tr><td class=\"rank\">").Append((i + 1).ToString(CultureInfo.InvariantCulture))
                  .Append("</td><td class=\"name\">").Append(html.Encode(rows[i].Name))
                  .Append("</td><td class=\"score\">").Append(rows[i].Score.ToString(CultureInfo.InvariantCulture))
                  .Append("</td></tr>\n");
            }
            sb.Append("</tbody>\n</table>\n");
        }
        sb.Append("</main>\n</body>\n</html>\n");
        return sb.ToString();
    }
}
