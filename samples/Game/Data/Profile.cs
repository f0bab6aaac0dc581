using System.Globalization;
using ZANDREL;

namespace TargetRush.Data;

/// <summary>What the game keeps across restarts, enciphered in the preference store: the best score, the coins, the sound setting and the daily reward's countdown.</summary>
public static class Profile
{
    private const string BestScoreKey = "targetrush.best";
    private const string CoinsKey = "targetrush.coins";
    private const string SoundKey = "targetrush.sound";
    private const string RewardKey = "targetrush.reward";

    public static int BestScore
    {
        get => ReadNumber(BestScoreKey);
        private set => Serializer.SaveCR(BestScoreKey, value.ToString(CultureInfo.InvariantCulture));
    }

    public static int Coins
    {
        get => ReadNumber(CoinsKey);
        set => Serializer.SaveCR(CoinsKey, Math.Max(0, value).ToString(CultureInfo.InvariantCulture));
    }

    public static bool SoundOn
    {
        get => Serializer.ReadCR(SoundKey) != "off";
        set => Serializer.SaveCR(SoundKey, value ? "on" : "off");
    }

    /// <summary>Seconds the daily reward's countdown has left; null when none was kept (or it is unreadable).</summary>
    public static int? RewardSecondsLeft
    {
        get => int.TryParse(Serializer.ReadCR(RewardKey), NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;
        set
        {
            if (value is { } seconds) Serializer.SaveCR(RewardKey, Math.Max(0, seconds).ToString(CultureInfo.InvariantCulture));
            else Serializer.Del(RewardKey);
        }
    }

    /// <summary>Keeps <paramref name="score"/> when it beats the best; true when it did.</summary>
    public static bool OfferScore(int score)
    {
        if (score <= BestScore) return false;
        BestScore = score;
        return true;
    }

    public static void ResetBestScore() => BestScore = 0;

    // A missing or unreadable entry counts as 0.
    private static int ReadNumber(string key) =>
        int.TryParse(Serializer.ReadCR(key), NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
