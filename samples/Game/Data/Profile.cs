using System.Globalization;
using ZANDREL;

namespace TargetRush.Data;

/// <summary>What the game keeps across restarts, enciphered in the preference store: the best score, the coins, the sound setting and when the daily reward is due.</summary>
public static class Profile
{
    private const string BestScoreKey = "targetrush.best";
    private const string CoinsKey = "targetrush.coins";
    private const string SoundKey = "targetrush.sound";
    private const string RewardDueKey = "targetrush.reward-due";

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

    /// <summary>When the daily reward is due (UTC, to the millisecond); null when none was kept (or it is unreadable).</summary>
    public static DateTimeOffset? RewardDue
    {
        get => long.TryParse(Serializer.ReadCR(RewardDueKey), NumberStyles.None, CultureInfo.InvariantCulture, out var milliseconds)
            && milliseconds <= DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()
            ? DateTimeOffset.FromUnixTimeMilliseconds(milliseconds)
            : null;
        set
        {
            if (value is { } due) Serializer.SaveCR(RewardDueKey, Math.Max(0, due.ToUnixTimeMilliseconds()).ToString(CultureInfo.InvariantCulture));
            else Serializer.Del(RewardDueKey);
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
