using System.Text.Json.Nodes;
using Pack;

namespace Resources.Tests;

/// <summary>Release statements a test writes itself: one changed from what the packer wrote, or one over files the packer would not sign.</summary>
internal static class ReleaseFiles
{
    /// <summary>Changes the body of the folder's "release.json" and signs the result with the key.</summary>
    public static void Restate(string folder, string signingKey, Action<JsonObject> change)
    {
        var path = Path.Combine(folder, "release.json");
        var statement = JsonNode.Parse(File.ReadAllBytes(path))!.AsObject();
        change(statement["signed"]!.AsObject());
        var bytes = System.Text.Encoding.UTF8.GetBytes(statement.ToJsonString());
        File.WriteAllBytes(path, bytes);
        File.WriteAllBytes(path + ".sig", ManifestSigner.Sign(signingKey, bytes));
    }

    /// <summary>Signs a statement over the folder's manifest and the files it lists as they are, whatever their MD5 suffixes say.</summary>
    public static void SignAsServed(string folder, string region, string signingKey, long release)
    {
        var manifest = File.ReadAllBytes(Path.Combine(folder, "info.txt"));
        var listed = ResInfo.FromJson(File.ReadAllText(Path.Combine(folder, "info.txt")))!.filelist.Select(entry => ManifestEntry.Parse(entry).Name);
        var statement = new ReleaseStatement
        {
            Release = release,
            Expires = new DateTimeOffset(2100, 1, 1, 0, 0, 0, TimeSpan.Zero),
            Region = region,
            Platform = "android",
            Manifest = FileFacts.Of(manifest),
            Files = listed.ToDictionary(name => name, name => FileFacts.OfFile(Path.Combine(folder, name)), StringComparer.Ordinal),
        };
        var bytes = statement.ToJson();
        File.WriteAllBytes(Path.Combine(folder, "release.json"), bytes);
        File.WriteAllBytes(Path.Combine(folder, "release.json.sig"), ManifestSigner.Sign(signingKey, bytes));
    }
}
