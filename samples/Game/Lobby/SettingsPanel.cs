using System.Numerics;
using Engine.Graphics.Text;
using Engine.Scene;
using Engine.UI;
using TargetRush.Data;
using TargetRush.Ui;
using static TargetRush.Ui.Widgets;

namespace TargetRush.Lobby;

/// <summary>The settings dialog: the sound switch, resetting the best score, and closing.</summary>
public sealed class SettingsPanel
{
    private readonly Node shade;
    private readonly Toggle sound;

    public SettingsPanel(Node root, Action changed)
    {
        shade = Dialog("SettingsDialog", root, new Vector2(560, 380), out var panel);
        Text("Heading", panel, Top, new Vector2(500, 60), new Vector2(0, 28), "Settings", 36, Theme.Snow);

        Text("SoundLabel", panel, TopLeft, new Vector2(300, 56), new Vector2(60, 110), "Sound", 28, Theme.Snow, HorizontalAlignment.Left);
        var box = Placed("Sound", panel, TopRight, new Vector2(56, 56), new Vector2(-60, 110));
        Panel(box, Theme.Slate);
        var check = Fill(Placed("Check", box, Center, new Vector2(32, 32), Vector2.Zero), Theme.Gold);
        check.ReceivesInput = false;
        sound = box.AddComponent<Toggle>();
        sound.Checkmark = check;
        sound.SetIsOnWithoutNotify(Profile.SoundOn);
        sound.OnValueChanged.AddListener(on => Profile.SoundOn = on);

        Button("ResetBest", panel, Top, new Vector2(300, 60), new Vector2(0, 200), "Reset best score", Theme.Coral, () =>
        {
            Profile.ResetBestScore();
            changed();
        }, 24);
        Button("Close", panel, Bottom, new Vector2(200, 60), new Vector2(0, -28), "Close", Theme.Gold, Hide, 26);
    }

    public void Show()
    {
        sound.SetIsOnWithoutNotify(Profile.SoundOn);
        shade.ShowFront();
    }

    private void Hide() => shade.Hide();
}
