/*
 * Checks packaging from two sides. The first theory asks MSBuild for the package properties of the
 * projects in the solution, without packing anything. The other tests open the packages in
 * LocalFeed as zip archives and look at the entries, the nuspec, the debug symbols and the
 * template files. LocalFeed packs on first use and keeps the result, so whichever test touches it
 * first waits for the whole package build.
 */
using System.IO.Compression;
using System.Reflection.Metadata;
using System.Text.Json;
using System.Xml.Linq;

namespace EndToEnd.Tests;

/// <summary>
/// What `dotnet pack` makes: the two libraries games compile against and the template pack, with real
/// names and descriptions, and nothing else; and what the release tool's packages hold.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PackagesTests
{
    private static readonly string Repository = Demo.Repository.Locate(AppContext.BaseDirectory).Root;

    /// <summary>
    /// The cases come from the solution file, so a project added there is tested without a change
    /// here. It must then be unpackable, unless its name is one of the four in the switch below.
    /// </summary>
    public static TheoryData<string> Projects()
    {
        var solution = XDocument.Load(Path.Combine(Repository, "GameShell.slnx"));
        return [.. solution.Descendants("Project").Select(project => project.Attribute("Path")!.Value)];
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void Only_the_engine_the_protocol_the_shell_and_the_template_pack_are_packages(string project)
    {
        var properties = Properties(project);

        // The file name alone decides the case: src/Shell/Shell.csproj gives Shell, and its
        // package id must be Zandrel.Shell.
        switch (Path.GetFileNameWithoutExtension(project))
        {
            case "Engine" or "Protocol" or "Shell" or "Templates":
                Assert.Equal("true", properties["IsPackable"]);
                Assert.Equal("Zandrel." + Path.GetFileNameWithoutExtension(project), properties["PackageId"]);
                Assert.StartsWith("The ", properties["Description"], StringComparison.Ordinal);
                Assert.True(properties["Description"].Length > 100, properties["Description"]);
                Assert.Equal("MIT", properties["PackageLicenseExpression"]);
                break;
            default:
                Assert.Equal("false", properties["IsPackable"]);
                break;
        }
    }

    [Theory]
    [InlineData("Engine", "Loop/Player.cs")]
    [InlineData("Protocol", "net/Packet.cs")]
    [InlineData("Shell", "script/ScriptHost.cs")]
    public void A_library_package_has_its_readme_documentation_and_symbols_with_the_sources_embedded(string library, string source)
    {
        var id = "Zandrel." + library;
        using (var package = ZipFile.OpenRead(Path.Combine(LocalFeed.Folder, $"{id}.{LocalFeed.Version}.nupkg")))
        {
            var entries = package.Entries.Select(entry => entry.FullName).ToList();
            Assert.Contains("README.md", entries);
            Assert.Contains($"lib/net10.0/{library}.dll", entries);
            Assert.Contains($"lib/net10.0/{library}.xml", entries);
            var nuspec = XDocument.Load(package.GetEntry($"{id}.nuspec")!.Open()).Root!;
            // Elements are matched by local name because a nuspec puts them in an XML namespace,
            // which a plain name would not match.
            Assert.Equal("README.md", nuspec.Descendants().Single(e => e.Name.LocalName == "readme").Value);
            Assert.Equal(LocalFeed.Version, nuspec.Descendants().Single(e => e.Name.LocalName == "version").Value);
        }

        using var symbols = ZipFile.OpenRead(Path.Combine(LocalFeed.Folder, $"{id}.{LocalFeed.Version}.snupkg"));
        using var pdb = new MemoryStream();
        // The metadata reader needs a seekable stream, which a compressed zip entry is not, so the
        // symbols are copied to memory. The copy leaves the position at the end, hence the reset
        // before reading.
        using (var entry = symbols.GetEntry($"lib/net10.0/{library}.pdb")!.Open()) entry.CopyTo(pdb);
        pdb.Position = 0;
        using var provider = MetadataReaderProvider.FromPortablePdbStream(pdb);
        var reader = provider.GetMetadataReader();
        // The leading slash makes the match start at a whole folder name: net/Packet.cs is not
        // found in a folder called subnet. Single fails if the source is missing or listed twice.
        var document = reader.Documents.Select(reader.GetDocument).Single(d => reader.GetString(d.Name).EndsWith("/" + source, StringComparison.Ordinal));
        // Deterministic paths: the build machine's folders do not show.
        Assert.StartsWith("/_/", reader.GetString(document.Name), StringComparison.Ordinal);
        // The kind under which the Portable PDB format stores a document's embedded source.
        var embeddedSource = new Guid("0E8A571B-6926-466E-B4AD-8AB04611F5FE");
        // Custom debug information is looked up by handle, which the query above gave up for the
        // document itself, so the handle is found again by the document's name.
        var handle = reader.Documents.Single(h => reader.GetDocument(h).Name.Equals(document.Name));
        Assert.Contains(reader.GetCustomDebugInformation(handle), info => reader.GetGuid(reader.GetCustomDebugInformation(info).Kind) == embeddedSource);
    }

    [Fact]
    public void The_template_pack_holds_the_game_template_pinned_to_its_own_version_and_folder()
    {
        using var package = ZipFile.OpenRead(Path.Combine(LocalFeed.Folder, $"Zandrel.Templates.{LocalFeed.Version}.nupkg"));
        var nuspec = XDocument.Load(package.GetEntry("Zandrel.Templates.nuspec")!.Open()).Root!;
        Assert.Equal("Template", nuspec.Descendants().Single(e => e.Name.LocalName == "packageType").Attribute("name")!.Value);
        Assert.Contains(package.Entries, entry => entry.FullName == "content/Game/.template.config/template.json");
        using var project = new StreamReader(package.GetEntry("content/Game/ZandrelGame.csproj")!.Open());
        // A game made from the template asks for exactly this version of the shell, so the pack
        // and the packages beside it must agree.
        Assert.Contains($"<ZandrelShellVersion>{LocalFeed.Version}</ZandrelShellVersion>", project.ReadToEnd(), StringComparison.Ordinal);
        using var template = new StreamReader(package.GetEntry("content/Game/.template.config/template.json")!.Open());
        // Serializing adds the quotes and escapes the path just as JSON does, so a folder
        // /tmp/feed is searched for as "/tmp/feed", quotes included.
        Assert.Contains(JsonSerializer.Serialize(LocalFeed.Folder), template.ReadToEnd(), StringComparison.Ordinal);
    }

    private static Dictionary<string, string> Properties(string project)
    {
        var start = new System.Diagnostics.ProcessStartInfo(ChildProcess.DotNetHost) { WorkingDirectory = Repository };
        // MSBuild prints a JSON object only when several properties are asked for; for a single
        // one it prints the bare value, which the parsing below could not read. No target is
        // named, so the project is evaluated and not built.
        foreach (var argument in new[] { "msbuild", project, "-getProperty:IsPackable", "-getProperty:PackageId", "-getProperty:Description", "-getProperty:PackageLicenseExpression" }) start.ArgumentList.Add(argument);
        using var msbuild = ChildProcess.Start(start);
        Assert.True(msbuild.WaitForExit(TimeSpan.FromMinutes(2)));
        Assert.Equal(0, msbuild.ExitCode);
        using var json = JsonDocument.Parse(string.Join('\n', msbuild.Output));
        return json.RootElement.GetProperty("Properties").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
    }
}
