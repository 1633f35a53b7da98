/*
 * Draws the results of a win-rate sweep as one SVG document, built up as text and returned as a
 * string. Write sorts the rates by level, derives its scales from them and appends elements from
 * back to front, since SVG paints later elements over earlier ones. Two vertical scales share one
 * plot area: win rate on the left, and moves left, up to a rounded maximum, on the right. The
 * local functions X, YRate and YMoves turn levels and values into coordinates, and F turns numbers
 * into text.
 */
using System.Globalization;
using System.Security;
using System.Text;

namespace Brambleport.LevelTool;

/// The difficulty curve as a picture: a bar of win rate per level (coloured by its part in the curve),
/// the median moves left at a win as a line on its own scale, the episode means and the curve's marks.
public static class CurveSvg
{
    /// <summary>
    /// The plot area lies inside the picture: the strip above Top holds the title and episode
    /// labels, the strip below Bottom the level numbers and the legend. SVG's y grows downwards, so
    /// Bottom is the larger number.
    /// </summary>
    const double Width = 1000, Height = 490, Left = 60, Right = 940, Top = 56, Bottom = 380;

    public const string Gentle = "#7cb342", Hard = "#e53935", Giveaway = "#90caf9", Normal = "#1e88e5", Moves = "#fb8c00";

    /// <summary>
    /// The order counts: the legend pairs its captions with these entries by position.
    /// </summary>
    static readonly (double rate, string colour)[] Marks =
    [
        (WinRate.Curve.GentleRate, Gentle), (WinRate.Curve.HardRate, Hard), (WinRate.Curve.Floor, "#616161"),
    ];

    /// <summary>
    /// The invariant culture keeps the decimal point a point; a comma would split one coordinate
    /// into two in the polyline's points. One decimal at most: 65.5 stays "65.5" and 380 becomes
    /// "380".
    /// </summary>
    static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    public static string Write(IReadOnlyList<WinRate.LevelRate> rates, int seeds)
    {
        var sorted = rates.OrderBy(r => r.Level).ToList();
        // Without rates both ends fall back to 1, so span is 1 and the division for step stays
        // defined.
        int first = sorted.Count > 0 ? sorted[0].Level : 1, last = sorted.Count > 0 ? sorted[^1].Level : 1;
        int span = last - first + 1;
        double step = (Right - Left) / span;
        // The added 0.5 puts a level in the middle of its slot. For levels 1 to 80, step is 880 /
        // 80 = 11, so level 1 sits at 65.5 and level 80 at 934.5.
        double X(int level) => Left + (level - first + 0.5) * step;
        // Subtracting from Bottom makes higher rates stand higher: 0 gives 380, 0.5 gives 218 and
        // 1 gives 56.
        double YRate(double rate) => Bottom - rate * (Bottom - Top);
        // Max throws on an empty sequence of doubles, hence DefaultIfEmpty. A level without a
        // median counts as 0 here.
        double maxLeft = sorted.Select(r => r.MedianMovesLeft ?? 0).DefaultIfEmpty(0).Max();
        // Rounds up to a multiple of 5, and to 10 at least, so YMoves never divides by zero and
        // the five steps between labels are whole numbers. A maximum of 12 gives 15, labelled 0,
        // 3, 6, 9, 12 and 15.
        double movesTop = Math.Max(10, Math.Ceiling(maxLeft / 5) * 5);
        double YMoves(double moves) => Bottom - moves / movesTop * (Bottom - Top);

        var s = new StringBuilder();
        s.AppendLine($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{F(Width)}\" height=\"{F(Height)}\" viewBox=\"0 0 {F(Width)} {F(Height)}\" font-family=\"sans-serif\" font-size=\"12\">");
        s.AppendLine($"<rect width=\"{F(Width)}\" height=\"{F(Height)}\" fill=\"#ffffff\"/>");
        s.AppendLine($"<text x=\"{F(Width / 2)}\" y=\"22\" text-anchor=\"middle\" font-size=\"16\" font-weight=\"bold\">Win rate and moves left at a win, by level ({seeds} seeds of the scripted player)</text>");

        // Scales: win rate on the left, moves left on the right.
        for (int pct = 0; pct <= 100; pct += 20)
        {
            double y = YRate(pct / 100.0);
            s.AppendLine($"<line x1=\"{F(Left)}\" y1=\"{F(y)}\" x2=\"{F(Right)}\" y2=\"{F(y)}\" stroke=\"#eeeeee\"/>");
            s.AppendLine($"<text x=\"{F(Left - 6)}\" y=\"{F(y + 4)}\" text-anchor=\"end\">{pct}%</text>");
        }
        for (double m = 0; m <= movesTop; m += movesTop / 5)
            s.AppendLine($"<text x=\"{F(Right + 6)}\" y=\"{F(YMoves(m) + 4)}\" fill=\"{Moves}\">{F(m)}</text>");
        s.AppendLine($"<text x=\"16\" y=\"{F((Top + Bottom) / 2)}\" transform=\"rotate(-90 16 {F((Top + Bottom) / 2)})\" text-anchor=\"middle\">win rate</text>");
        s.AppendLine($"<text x=\"{F(Width - 14)}\" y=\"{F((Top + Bottom) / 2)}\" transform=\"rotate(90 {F(Width - 14)} {F((Top + Bottom) / 2)})\" text-anchor=\"middle\" fill=\"{Moves}\">median moves left at a win</text>");

        // Episode bands with their mean win rate.
        foreach (var (episode, mean) in WinRate.EpisodeMeans(sorted))
        {
            // The episode's bounds are cut to the levels in the sweep, so a partial sweep doesn't
            // draw a band outside the plot.
            int from = Math.Max(first, (episode - 1) * Checker.LevelsPerEpisode + 1);
            int to = Math.Min(last, episode * Checker.LevelsPerEpisode);
            // X gives slot centres; half a step more on both sides reaches the outer edges, so
            // neighbouring bands meet.
            double x0 = X(from) - step / 2, x1 = X(to) + step / 2;
            if (from > first) s.AppendLine($"<line x1=\"{F(x0)}\" y1=\"{F(Top - 8)}\" x2=\"{F(x0)}\" y2=\"{F(Bottom)}\" stroke=\"#9e9e9e\"/>");
            s.AppendLine($"<line class=\"mean\" x1=\"{F(x0)}\" y1=\"{F(YRate(mean))}\" x2=\"{F(x1)}\" y2=\"{F(YRate(mean))}\" stroke=\"#424242\" stroke-width=\"2\" stroke-dasharray=\"6 3\"/>");
            s.AppendLine($"<text x=\"{F((x0 + x1) / 2)}\" y=\"{F(Top - 12)}\" text-anchor=\"middle\">episode {episode}: mean {mean.ToString("P0", CultureInfo.InvariantCulture)}</text>");
        }

        foreach (var r in sorted)
        {
            // The first test that holds wins: an early level gets the gentle colour whatever its
            // rate. A rate equal to HardRate is hard, but one equal to EasyRate is still normal.
            string colour = r.Level <= WinRate.Curve.GentleLevels ? Gentle
                : r.Rate <= WinRate.Curve.HardRate ? Hard
                : r.Rate > WinRate.Curve.EasyRate ? Giveaway : Normal;
            double y = YRate(r.Rate);
            string left = r.MedianMovesLeft is double m ? F(m) : "none";
            // The bar fills 76% of its slot, 38% on either side of the centre, which leaves a gap
            // between neighbours. An SVG rect starts at its top edge, so the height is measured
            // down to Bottom.
            s.AppendLine($"<rect class=\"rate\" x=\"{F(X(r.Level) - step * 0.38)}\" y=\"{F(y)}\" width=\"{F(step * 0.76)}\" height=\"{F(Bottom - y)}\" fill=\"{colour}\">"
                + $"<title>level {r.Level}: won {r.Wins}/{r.Runs}, median moves left {left}</title></rect>");
        }

        // The curve's marks: the first levels' least rate, the hard mark and the floor (named in the legend).
        foreach (var (rate, colour) in Marks)
        {
            double y = YRate(rate);
            s.AppendLine($"<line x1=\"{F(Left)}\" y1=\"{F(y)}\" x2=\"{F(Right)}\" y2=\"{F(y)}\" stroke=\"{colour}\" stroke-width=\"1.5\" stroke-dasharray=\"2 3\"/>");
        }

        // Levels without a median are left out rather than drawn as 0, so the line runs straight
        // from the level before to the level after.
        var points = sorted.Where(r => r.MedianMovesLeft != null).Select(r => $"{F(X(r.Level))},{F(YMoves(r.MedianMovesLeft!.Value))}");
        s.AppendLine($"<polyline class=\"moves\" points=\"{string.Join(' ', points)}\" fill=\"none\" stroke=\"{Moves}\" stroke-width=\"2\"/>");
        // The dots also show a single point, for which a polyline draws no line.
        foreach (var r in sorted.Where(r => r.MedianMovesLeft != null))
            s.AppendLine($"<circle cx=\"{F(X(r.Level))}\" cy=\"{F(YMoves(r.MedianMovesLeft!.Value))}\" r=\"2.5\" fill=\"{Moves}\"/>");

        s.AppendLine($"<line x1=\"{F(Left)}\" y1=\"{F(Bottom)}\" x2=\"{F(Right)}\" y2=\"{F(Bottom)}\" stroke=\"#212121\"/>");
        // Labels the first level and the multiples of 10: a sweep of 5 to 32 shows 5, 10, 20 and
        // 30.
        for (int level = first; level <= last; level++)
            if (level == first || level % 10 == 0)
                s.AppendLine($"<text x=\"{F(X(level))}\" y=\"{F(Bottom + 16)}\" text-anchor=\"middle\">{level}</text>");
        s.AppendLine($"<text x=\"{F((Left + Right) / 2)}\" y=\"{F(Bottom + 34)}\" text-anchor=\"middle\">level</text>");

        // Legend.
        double lx = Left, ly = Height - 46;
        foreach (var (colour, text) in new[]
        {
            (Gentle, "first levels"), (Normal, "win rate"), (Hard, "hard (50% or less)"), (Giveaway, "above 90%"),
        })
        {
            s.AppendLine($"<rect x=\"{F(lx)}\" y=\"{F(ly - 10)}\" width=\"12\" height=\"12\" fill=\"{colour}\"/>");
            s.AppendLine($"<text x=\"{F(lx + 17)}\" y=\"{F(ly)}\">{SecurityElement.Escape(text)}</text>");
            lx += 150;
        }
        s.AppendLine($"<line x1=\"{F(lx)}\" y1=\"{F(ly - 4)}\" x2=\"{F(lx + 14)}\" y2=\"{F(ly - 4)}\" stroke=\"{Moves}\" stroke-width=\"2\"/>");
        s.AppendLine($"<text x=\"{F(lx + 19)}\" y=\"{F(ly)}\">median moves left at a win</text>");
        lx += 190;
        s.AppendLine($"<line x1=\"{F(lx)}\" y1=\"{F(ly - 4)}\" x2=\"{F(lx + 14)}\" y2=\"{F(ly - 4)}\" stroke=\"#424242\" stroke-width=\"2\" stroke-dasharray=\"6 3\"/>");
        s.AppendLine($"<text x=\"{F(lx + 19)}\" y=\"{F(ly)}\">episode mean</text>");
        lx = Left;
        ly += 20;
        // Zip pairs by position and stops at the shorter side, so a new mark needs a caption at
        // the same place or it is missing from the legend.
        foreach (var ((_, colour), text) in Marks.Zip(new[] { "first levels: 80% or more", "hard: 50% or less", "floor: 20%" }))
        {
            s.AppendLine($"<line x1=\"{F(lx)}\" y1=\"{F(ly - 4)}\" x2=\"{F(lx + 14)}\" y2=\"{F(ly - 4)}\" stroke=\"{colour}\" stroke-width=\"1.5\" stroke-dasharray=\"2 3\"/>");
            s.AppendLine($"<text x=\"{F(lx + 19)}\" y=\"{F(ly)}\">{SecurityElement.Escape(text)}</text>");
            lx += 200;
        }
        s.AppendLine("</svg>");
        return s.ToString();
    }
}
