namespace Release.Install;

/// <summary>
/// Makes the install forms players expect of each published system through Velopack, into the shell
/// feed folder: the install forms, the release's full package, a delta from the newest earlier release
/// the folder holds, and the feed ("releases.RID.json"), one channel a system.
/// </summary>
internal static class InstallPackages
{
    /// <summary>The application identifier of the Velopack packages: the install folder's and the feed's name.</summary>
    public const string PackageId = "ZandrelClient";

    /// <summary>Packs the publish of <paramref name="target"/> in <paramref name="publish"/> as version <paramref name="version"/> into <paramref name="feed"/>.</summary>
    public static void Pack(VelopackTool vpk, string repository, ReleaseTarget target, string publish, string version, string feed)
    {
        if (InstallForm.For(target) is not { } form)
        {
            Console.WriteLine($"{target.RuntimeIdentifier}: no Velopack package here (vpk packs macOS on a Mac); {target.ArchiveName} is its release.");
            return;
        }
        var packDirectory = Path.Combine(publish, target.ShippedFolder);
        string[] arguments =
        [
            .. form.Directive.Length > 0 ? new[] { form.Directive } : [], "pack",
            "--packId", PackageId, "--packVersion", version, "--packTitle", "Zandrel", "--packAuthors", "Zandrel",
            "--packDir", packDirectory, "--mainExe", form.MainExecutable, "--icon", Path.Combine(repository, "assets", form.Icon),
            "--channel", target.RuntimeIdentifier, "--runtime", target.RuntimeIdentifier, "--outputDir", feed,
            .. target.RuntimeIdentifier.StartsWith("linux", StringComparison.Ordinal) ? new[] { "--categories", "Game" } : [],
        ];
        Console.WriteLine($"{target.RuntimeIdentifier}: packing {version}: {form.Forms}, the full package and a delta ...");
        vpk.Run($"vpk pack for {target.RuntimeIdentifier}", arguments);
    }
}
