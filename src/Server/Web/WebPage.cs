/*
 * Builds the front page as one HTML string on each request, from the same store queries and row
 * limit as the JSON boards. RenderAsync fetches both boards, writes the head and style, and lets
 * Table append a section for each.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Server;

/// <summary>The front page: today's street and the all-time board as plain HTML, readable on a phone. Every text from a player is escaped.</summary>
public static class WebPage
{
    public static async Task<IResult> RenderAsync(ScoreStore store, TimeProvider time, HttpContext http)
    {
        // Read once and used for both the query and the heading, so the two cannot name different
        // days around midnight.
        int today = Boards.CurrentPeriod(Board.Day, time);
        var day = await store.TopAsync(Board.Day, today, Api.TopCount);
        var all = await store.TopAsync(Board.All, 0, Api.TopCount);
        var html = new StringBuilder(16 * 1024);
        html.Append("""
            <!doctype html>
            <html lang="en"><head><meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Street Runner scores</title>
            <style>
            body{font-family:system-ui,sans-serif;margin:0 auto;max-width:40rem;padding:0 .75rem;color:#222}
            h1{font-size:1.4rem}h2{font-size:1.1rem;margin-top:1.5rem}
            table{border-collapse:collapse;width:100%}td,th{padding:.3rem .4rem;text-align:left;border-bottom:1px solid #ddd}
            td.n,th.n{text-align:right;font-variant-numeric:tabular-nums}p.none{color:#666}
            </style></head><body>
            <h1>Street Runner scores</h1>
            """);
        // The invariant culture keeps the month's name in English whatever the server's locale.
        var d = Boards.TryDate(today, out var date) ? date.ToString("d MMMM yyyy", CultureInfo.InvariantCulture) : "";
        Table(html, "Today's street, " + d + " (UTC)", day);
        Table(html, "All time", all);
        html.Append("<p>Only runs the service has replayed are listed. Each score links to its recording.</p></body></html>\n");
        // The policy blocks scripts, images and outside styles; only the inline style element is
        // let through. Adding any such content to the page means widening this header too.
        http.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
        return Results.Content(html.ToString(), "text/html; charset=utf-8");
    }

    private static void Table(StringBuilder html, string title, List<BoardRow> rows)
    {
        // Titles, names and links go through the encoder; the numbers are appended as plain
        // digits.
        var enc = HtmlEncoder.Default;
        html.Append("<h2>").Append(enc.Encode(title)).Append("</h2>\n");
        if (rows.Count == 0)
        {
            html.Append("<p class=\"none\">No runs yet.</p>\n");
            return;
        }
        html.Append("<table><thead><tr><th class=\"n\">#</th><th>Name</th><th class=\"n\">Score</th><th class=\"n\">Metres</th></tr></thead><tbody>\n");
        // The row's position gives its rank, so rows must arrive best first. The distance is cut,
        // not rounded: 99.9 is shown as 99.
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            html.Append("<tr><td class=\"n\">").Append(i + 1).Append("</td><td>").Append(enc.Encode(r.name))
                .Append("</td><td class=\"n\"><a href=\"").Append(enc.Encode(Api.RecordingPath(r.submission_id))).Append("\">")
                .Append(r.score.ToString(CultureInfo.InvariantCulture)).Append("</a></td><td class=\"n\">")
                .Append(((long)r.distance).ToString(CultureInfo.InvariantCulture)).Append("</td></tr>\n");
        }
        html.Append("</tbody></table>\n");
    }
}
