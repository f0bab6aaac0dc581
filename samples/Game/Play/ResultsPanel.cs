/*
 * Shows the outcome of a round in a dialog that is built once and refilled by each call of Show.
 * Its buttons run the two actions passed to the constructor and do not hide the dialog themselves,
 * so an owner that starts another round has to call Hide.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Text;
using TargetRush.Play.Messages;
using TargetRush.Ui;
using static TargetRush.Ui.Widgets;

namespace TargetRush.Play;

/// <summary>The dialog at the end of a round: its score, the hits, a new best score, and what next.</summary>
public sealed class ResultsPanel
{
    private readonly Node shade;
    private readonly Label heading;
    private readonly Label summary;
    private readonly Label best;

    public ResultsPanel(Node root, UIAction playAgain, UIAction lobby)
    {
        shade = Dialog("ResultsDialog", root, new Vector2(600, 400), out var panel);
        heading = Text("Heading", panel, Top, new Vector2(540, 60), new Vector2(0, 30), "", 36, Theme.Snow);
        summary = Text("Summary", panel, Top, new Vector2(540, 90), new Vector2(0, 110), "", 28, Theme.Snow);
        summary.Wrap = true;
        best = Text("Best", panel, Top, new Vector2(540, 44), new Vector2(0, 210), "", 28, Theme.Gold);
        var again = Button("Again", panel, BottomLeft, new Vector2(240, 64), new Vector2(40, -32), "Play again", Theme.Gold, playAgain, 26);
        var back = Button("Lobby", panel, BottomRight, new Vector2(240, 64), new Vector2(-40, -32), "Lobby", Theme.Snow, lobby, 26);
        Keys(shade, again, back);
    }

    /// <summary>
    /// The caller decides whether the score is a new best. It should offer the score to the profile
    /// first, since the best score printed otherwise is read from there during this call.
    /// </summary>
    public void Show(RoundEnd end, bool newBest)
    {
        heading.Text = "Round " + end.round.ToString(CultureInfo.InvariantCulture) + " is over";
        // A score of 120 with 8 hits on 10 targets gives "Score 120" and, on a second line, "Hits
        // 8 of 10 targets".
        summary.Text = "Score " + end.score.ToString(CultureInfo.InvariantCulture) + "\nHits " + end.hits.ToString(CultureInfo.InvariantCulture)
            + " of " + end.targets.ToString(CultureInfo.InvariantCulture) + " targets";
        best.Text = newBest ? "New best score!" : "Best score " + Data.Profile.BestScore.ToString(CultureInfo.InvariantCulture);
        shade.ShowFront();
    }

    public void Hide() => shade.Hide();
}
