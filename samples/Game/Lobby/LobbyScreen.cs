using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Graphics.Text;
using Engine.Loop;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Text;
using TargetRush.Data;
using TargetRush.Ui;
using static TargetRush.Ui.Widgets;

namespace TargetRush.Lobby;

/// <summary>
/// The lobby: the animated title, the wallet and the best score, the play, settings, shop and QR
/// code buttons, and the daily-reward countdown on the wall clock that adds coins when it runs out.
/// </summary>
public sealed class LobbyScreen
{
    /// <summary>Seconds of the daily-reward countdown.</summary>
    public const int RewardSeconds = 30;

    /// <summary>Coins the reward adds.</summary>
    public const int RewardCoins = 50;

    // The countdown's texts by the seconds left, made once: an idle lobby frame allocates nothing.
    private static readonly string[] RewardTexts = [.. Enumerable.Range(0, RewardSeconds + 1).Select(left => "Daily reward in " + left.ToString(CultureInfo.InvariantCulture) + " s")];

    private readonly Node root;
    private readonly Label coins;
    private readonly Label best;
    private readonly Label reward;
    private DateTimeOffset rewardDue;
    private int rewardSecondsShown = -1;

    private LobbyScreen(Node canvas)
    {
        root = canvas;
        // Laid out on 1280 x 720 around the centre: the title band from 120 to 360 holds the title, the
        // subtitle and the accent with room to breathe; the buttons lie below it with the reward line under
        // them, the wallet above it.
        Fill(Stretched("Background", root), Theme.Night);
        Fill(Placed("Band", root, Center, new Vector2(4000, 240), new Vector2(0, -120)), Theme.Band);

        var title = Text("Title", root, Center, new Vector2(1000, 120), new Vector2(0, -152), "TARGET RUSH", 96, Theme.Snow);
        var subtitle = Text("Subtitle", root, Center, new Vector2(900, 40), new Vector2(0, -70), "A Zandrel sample game", 26, Theme.Mist);
        Fill(Placed("Accent", root, Center, new Vector2(180, 5), new Vector2(0, -34)), Theme.Gold);

        var wallet = Placed("Wallet", root, TopLeft, new Vector2(360, 64), new Vector2(28, 24));
        var icon = Placed("Coin", wallet, new Vector2(0, 0.5f), new Vector2(44, 44), Vector2.Zero);
        var coinImage = Fill(icon, Theme.Gold);
        coinImage.Sprite = GameArt.Coin;
        coins = Text(Placed("Coins", wallet, new Vector2(0, 0.5f), new Vector2(300, 44), new Vector2(58, 0)), "", 28, Theme.Snow, HorizontalAlignment.Left);
        best = Text("Best", root, TopRight, new Vector2(420, 64), new Vector2(-28, 24), "", 28, Theme.Gold, HorizontalAlignment.Right);

        Button("Play", root, Center, new Vector2(340, 78), new Vector2(0, 64), "Play", Theme.Gold, Play, 34);
        var settings = new SettingsPanel(root, Refresh);
        var shop = new ShopPanel(root, Refresh);
        var qr = new QrPanel(root);
        Button("Settings", root, Center, new Vector2(220, 62), new Vector2(-240, 164), "Settings", Theme.Snow, settings.Show, 26);
        Button("Shop", root, Center, new Vector2(220, 62), new Vector2(0, 164), "Shop", Theme.Snow, shop.Show, 26);
        Button("QR", root, Center, new Vector2(220, 62), new Vector2(240, 164), "QR code", Theme.Snow, qr.Show, 26);

        reward = Text("Reward", root, Bottom, new Vector2(700, 32), new Vector2(0, -104), "", 24, Theme.Mist);
        Text("Version", root, BottomRight, new Vector2(540, 30), new Vector2(-28, -16), ZANDREL.Version.Ver, 18, Theme.Mist, HorizontalAlignment.Right);
        Text("Server", root, BottomLeft, new Vector2(480, 30), new Vector2(28, -16), "Game server " + ServerAddress.Load(), 18, Theme.Mist, HorizontalAlignment.Left);

        TitleMotion.Play(title.Node, subtitle.Node);
        Refresh();
        StartReward();
    }

    /// <summary>Builds the lobby on the scene's canvas.</summary>
    public static LobbyScreen Open(Node canvas) => new(canvas);

    private void Refresh()
    {
        coins.Text = Profile.Coins.ToString(CultureInfo.InvariantCulture) + " coins";
        best.Text = "Best score: " + Profile.BestScore.ToString(CultureInfo.InvariantCulture);
    }

    // The due time is kept, not the seconds left, so the reward counts on the wall clock while the
    // player is in a round or away. A clock set back never makes it due later than one period from now.
    private void StartReward()
    {
        rewardDue = Profile.RewardDue ?? DateTimeOffset.MaxValue;
        reward.Node.SetFrameCountDown(ShowReward);
    }

    // Shows the seconds left until due, its text built only when they change; when due, adds the
    // coins and starts the next period after a while. False ends the frame countdown.
    private bool ShowReward()
    {
        var now = Application.Clock.GetUtcNow();
        var period = TimeSpan.FromSeconds(RewardSeconds);
        if (rewardDue - now > period)
        {
            rewardDue = now + period;
            Profile.RewardDue = rewardDue;
        }
        if (now < rewardDue)
        {
            var left = (int)Math.Ceiling((rewardDue - now).TotalSeconds);
            if (left != rewardSecondsShown) reward.Text = RewardTexts[left];
            rewardSecondsShown = left;
            return true;
        }
        rewardSecondsShown = -1;
        Profile.Coins += RewardCoins;
        Profile.RewardDue = now + period;
        reward.Text = "Daily reward: +" + RewardCoins.ToString(CultureInfo.InvariantCulture) + " coins!";
        Refresh();
        reward.Node.SetTimeout(2, StartReward);
        return false;
    }

    private static void Play() => Player.Current.Scenes.LoadScene(ZANDREL.SceneStart.PlayScene);
}
