using System.Collections;
using Engine.App;
using Engine.Loop.Routines;
using Engine.UI.Text;
using Engine.Web;
using Zandrel.Launch.Release;

// The new-version dialog's button when the build names a shell feed: the new shell replaces this one.
public partial class Preload
{
    /// <summary>What replaces the shell from its feed; the executable sets it, tests may replace it. Null: the button opens the download page.</summary>
    internal static IShellUpdater? ShellUpdater { get; set; }

    /// <summary>The shell feed of this build (build setting ZandrelShellFeed) unless a test replaces it; empty: none.</summary>
    internal static string ShellFeedSetting { get; set; } = ZANDREL.BuildSettings.ShellFeed;

    private bool shellUpdateRunning;

    /// <summary>The feed's address with a closing "/": an http(s) URL as it is, anything else below the download root.</summary>
    internal static string ShellFeedUrl(string setting, string downloadurlroot)
    {
        var feed = setting.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || setting.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? setting
            : downloadurlroot + setting.TrimStart('/');
        return feed.EndsWith('/') ? feed : feed + "/";
    }

    /// <summary>
    /// Downloads the new shell from <paramref name="feed"/> with its progress in the dialog, checks it
    /// against the feed's statement signed by one of <paramref name="keys"/> (the build's update keys; null for
    /// unsigned updates), and quits so it is applied and started. A refusal or failure says why in the dialog
    /// and an error line; this shell runs on.
    /// </summary>
    private IEnumerator UpdateShell(IShellUpdater updater, string feed, string page, UpdateKeys? keys)
    {
        if (shellUpdateRunning) yield break;
        shellUpdateRunning = true;
        var message = pnup.FindChildComponent<Label>("dlg/Text")!;
        message.Text = "Downloading the new version ...";
        pro.FillAmount = 0;
        Log.Info($"Updating the shell from {feed} ...");

        ShellReleaseStatement? statement = null;
        if (keys is not null)
        {
            using var body = SecureWebRequest.Get(feed + ShellReleaseStatement.FileName);
            body.Send();
            yield return body;
            using var signature = SecureWebRequest.Get(feed + ShellReleaseStatement.SignatureFileName);
            signature.Send();
            yield return signature;
            statement = SignedStatement(keys, body, signature, out var problem);
            if (statement is null)
            {
                FailShellUpdate(message, $"its release statement is not trusted: {problem}");
                yield break;
            }
        }

        var percent = 0;
        var update = Task.Run(() => updater.UpdateAsync(feed, packages => Trusted(statement, packages), p => Volatile.Write(ref percent, p), CancellationToken.None));
        while (!update.IsCompleted)
        {
            var done = Volatile.Read(ref percent);
            message.Text = $"Downloading the new version ... {done}%";
            pro.FillAmount = done / 100f;
            yield return WaitForEndOfFrame.Instance;
        }
        if (update.Exception is { } failure)
        {
            FailShellUpdate(message, failure.GetBaseException().Message);
            yield break;
        }
        switch (update.Result)
        {
            case ShellUpdateResult.ApplyOnExit:
                message.Text = "Installing the new version ...";
                pro.FillAmount = 1;
                Log.Info("The new shell is downloaded: this one quits, and the new one starts in its place.");
                Application.Quit();
                break;
            case ShellUpdateResult.Refused:
                FailShellUpdate(message, "a package is not the one the signed release statement names (the line above says which)");
                break;
            default:
                // Nothing this shell can install itself: the download page, as without a feed.
                Log.Warning(update.Result == ShellUpdateResult.NotInstalled
                    ? "This shell was not installed from a release and cannot replace itself: the download page opens instead."
                    : $"The shell feed {feed} offers nothing newer than {Application.Version}: the download page opens instead.");
                shellUpdateRunning = false;
                Application.OpenURL(page);
                break;
        }
    }

    private void FailShellUpdate(Label message, string reason)
    {
        Log.Error($"The new shell is refused: {reason}. This shell runs on.");
        message.Text = "The new version cannot be installed. Please try again later.";
        pro.FillAmount = 0;
        shellUpdateRunning = false;
    }

    private static ShellReleaseStatement? SignedStatement(UpdateKeys keys, WebRequest body, WebRequest signature, out string problem)
    {
        if (body.IsNetworkError || body.IsHttpError)
        {
            problem = $"\"{ShellReleaseStatement.FileName}\" could not be fetched ({body.Error})";
            return null;
        }
        if (signature.IsNetworkError || signature.IsHttpError)
        {
            problem = $"\"{ShellReleaseStatement.SignatureFileName}\" could not be fetched ({signature.Error})";
            return null;
        }
        if (!keys.Verify(body.Bytes, signature.Bytes))
        {
            problem = $"\"{ShellReleaseStatement.SignatureFileName}\" is not an update key's signature of \"{ShellReleaseStatement.FileName}\"";
            return null;
        }
        return ShellReleaseStatement.Parse(body.Bytes, out problem);
    }

    /// <summary>Whether every package is the one <paramref name="statement"/> names; any is, for unsigned updates.</summary>
    private static bool Trusted(ShellReleaseStatement? statement, IReadOnlyList<ShellPackageFile> packages)
    {
        if (statement is null) return true;
        foreach (var package in packages)
        {
            if (statement.Mismatch(package) is { } mismatch)
            {
                Log.Error($"The shell package is refused: {mismatch}.");
                return false;
            }
        }
        return true;
    }
}
