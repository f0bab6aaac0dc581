using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Loop.Routines;
using Engine.Loop.Timing;
using Engine.Web;

// The manifest request and, with update keys, the release statement that vouches for it.
public partial class Preload
{
    /// <summary>The manifest text of this update, trimmed, once it has arrived (and was vouched for).</summary>
    private string manifestText = "";

    /// <summary>The release statement this update accepted; null for unsigned updates.</summary>
    private ReleaseStatement? acceptedStatement;

    /// <summary>The game code's path relative to the cache directory, as manifests name it.</summary>
    private string ScriptName => Path.GetRelativePath(cachepath, dllpath).Replace(Path.DirectorySeparatorChar, '/');

    /// <summary>The release statement's address: the download root, "release.json" and the manifest request's time stamp.</summary>
    internal static string ReleaseUrl(string downloadurlroot, DateTime localTime) =>
        downloadurlroot + ResourceFiles.Release + MinuteStamp(localTime);

    /// <summary>The statement's signature address: the download root, "release.json.sig" and the manifest request's time stamp.</summary>
    internal static string ReleaseSignatureUrl(string downloadurlroot, DateTime localTime) =>
        downloadurlroot + ResourceFiles.ReleaseSignature + MinuteStamp(localTime);

    /// <summary>
    /// Requests the manifest until it arrives, every second, without limit; with <paramref name="keys"/>, a
    /// manifest whose release statement is missing or refused counts as a failed request. Leaves the text in
    /// <see cref="manifestText"/> and the accepted statement in <see cref="acceptedStatement"/>.
    /// </summary>
    private IEnumerator RequestManifest(string downloadurlroot, UpdateKeys? keys)
    {
        var trydown = 0;
        var isDownOK = false;
        var manifestFailures = new RepeatedFailureLog();
        var statementFailures = new RepeatedFailureLog();
        var signatureFailures = new RepeatedFailureLog();
        while (!isDownOK)
        {
            var stamp = DateTime.Now;
            using var req = SecureWebRequest.Get(ManifestUrl(downloadurlroot, stamp), manifestFailures);
            // The statement and its signature are asked for at once with the manifest: one round trip for the three.
            using var statement = keys is null ? null : SecureWebRequest.Get(ReleaseUrl(downloadurlroot, stamp), statementFailures);
            using var signature = keys is null ? null : SecureWebRequest.Get(ReleaseSignatureUrl(downloadurlroot, stamp), signatureFailures);
            SetStatus("Checking game resources ...");
            req.Send();
            statement?.Send();
            signature?.Send();
            var stall = new BodyStall();
            while (!req.IsDone)
            {
                ShowStall(stall.Notice(req, Time.SecondsPrecise));
                yield return WaitForEndOfFrame.Instance;
            }
            ShowStall(null);
            if (statement is { IsDone: false }) yield return statement;
            if (signature is { IsDone: false }) yield return signature;
            var failed = req.IsNetworkError || req.IsHttpError;
            if (!failed && keys is not null)
            {
                acceptedStatement = Accept(keys, req, statement!, signature!);
                failed = acceptedStatement is null;
            }
            if (failed)
            {
                trydown++;
                SetStatus(string.Format(CultureInfo.InvariantCulture, "Net connect failed, retry {0} times ...", trydown));
                yield return new WaitForSeconds(1);
                continue;
            }
            manifestText = req.Text.Trim();
            isDownOK = true;
        }
    }

    /// <summary>
    /// The update keys of this build; false, after ending the update in its final state, when the setting
    /// cannot be read (a retry would never help).
    /// </summary>
    private bool TryReadUpdateKeys(out UpdateKeys? keys)
    {
        try
        {
            keys = UpdateKeys.ForBuild();
            return true;
        }
        catch (FormatException e)
        {
            keys = null;
            Stop("Net connect failed, quit app and reload again", $"the build setting {UpdateKeys.Setting} cannot be read: {e.Message}; this build can trust no update");
            return false;
        }
    }

    /// <summary>The statement when it vouches for the manifest, kept at once as the cache's highest release; null with an error line naming the reason.</summary>
    private ReleaseStatement? Accept(UpdateKeys keys, WebRequest manifest, WebRequest statement, WebRequest signature)
    {
        string reason;
        ReleaseStatement? accepted = null;
        if (statement.IsNetworkError || statement.IsHttpError) reason = $"\"{ResourceFiles.Release}\" could not be fetched ({statement.Error})";
        else if (signature.IsNetworkError || signature.IsHttpError) reason = $"\"{ResourceFiles.ReleaseSignature}\" could not be fetched ({signature.Error})";
        else
        {
            var highest = AcceptedRelease.Load(cachepath);
            var check = new ReleaseCheck(keys, ZANDREL.Version.RegionID, ospath, highest);
            accepted = check.Accept(manifest.Bytes, statement.Bytes, signature.Bytes, TimeProvider.System.GetUtcNow(), out reason);
            if (accepted is not null && (highest is null || accepted.Release > highest.Release)) AcceptedRelease.Save(cachepath, accepted.Release, statement.Bytes.ToArray());
        }
        if (accepted is null) Log.Error($"The release statement is refused: {reason}; the manifest is requested again.");
        return accepted;
    }

    /// <summary>What the accepted statement says of the file <paramref name="name"/>; null for unsigned updates.</summary>
    private FileFacts? Stated(string name) => acceptedStatement is not null && acceptedStatement.Files.TryGetValue(name, out var facts) ? facts : null;
}
