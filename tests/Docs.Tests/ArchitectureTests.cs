/*
 * Holds the tables of architecture.md against the compiled assemblies, the project files and the
 * engine's sources. A test cuts a section out with Section, picks one of its tables by the first
 * header cell with TableRows and takes the backticked names out of the cells with Names. These are
 * compared with what reflection (StaticFields), the project XML (References) or Roslyn
 * (EngineSource) finds. The tests share no mutable state and may run in any order, but they depend
 * on the exact wording of the page's headings and header cells.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Engine.Loop;
using TestKit;
using ZANDREL;

namespace Docs.Tests;

/// <summary>
/// docs/architecture.md is true: its table of process-wide holders names every static field of the
/// engine, the project references of src/ follow its layering, and no engine folder names what the page
/// says it does not.
/// </summary>
public sealed partial class ArchitectureTests
{
    private const string Architecture = "architecture.md";

    [Fact]
    public void Every_static_field_of_the_engine_is_a_holder_the_page_lists_and_every_listed_one_exists()
    {
        // Only the first cell of a row counts, and a cell with several backticked names gives one
        // entry for each.
        var listed = Names(TableRows(Section("Process-wide holders"), "holders").Select(row => row[0])).ToHashSet();
        var found = StaticFields(typeof(Player).Assembly).ToHashSet();

        // Both directions are checked: first the fields the page leaves out, then the entries with
        // no field behind them. A renamed field therefore shows up in whichever check runs first,
        // sorted for a stable message.
        Assert.Empty(found.Except(listed).Order());
        Assert.Empty(listed.Except(found).Order());
    }

    [Fact]
    public void The_shell_holders_the_page_names_exist()
    {
        var section = Section("Process-wide holders");
        // Runs from the phrase to the end of the section. If the phrase is gone, IndexOf gives -1
        // and the slice throws, so the test still fails.
        var shellText = section[section.IndexOf("In the shell", StringComparison.Ordinal)..];
        // A dot marks the "Type.member" shape that StaticFields yields; bare type names in the
        // prose are dropped.
        var named = Names([shellText]).Where(name => name.Contains('.', StringComparison.Ordinal)).ToList();
        var found = StaticFields(typeof(MgrMessenger).Assembly).ToHashSet();

        // Without this, a paragraph naming no holder would pass the next check on an empty list.
        // That check goes one way: shell fields the page omits are not reported.
        Assert.NotEmpty(named);
        Assert.Empty(named.Except(found));
    }

    [Fact]
    public void Every_project_reference_of_src_runs_with_the_layering_the_page_draws()
    {
        // Maps a project to the set it may reference. Single demands one backticked name in the
        // first cell, a project listed twice throws, and a second cell without backticks means no
        // reference is allowed.
        var rows = TableRows(Section("Layers"), "project").ToDictionary(row => Names([row[0]]).Single(), row => Names([row[1]]).ToHashSet());
        var src = Path.Combine(RepositoryRoot.Locate(), "src");
        var projects = Directory.GetFiles(src, "*.csproj", SearchOption.AllDirectories).Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)).ToList();

        // Equal compares in sequence, hence the sorting. Since both sides then name the same
        // projects, the lookup rows[name] below finds its key.
        Assert.Equal(rows.Keys.Order(), projects.Select(Path.GetFileNameWithoutExtension).Order());
        foreach (var project in projects)
        {
            var name = Path.GetFileNameWithoutExtension(project);
            Assert.All(References(project), reference => Assert.True(rows[name].Contains(reference), $"{name} references {reference}, which the page does not allow"));
        }
    }

    [Fact]
    public void The_tools_and_test_kits_below_a_layer_reference_only_what_the_page_allows()
    {
        var rows = TableRows(Section("Layers"), "outside src").ToDictionary(row => Names([row[0]]).Single(), row => Names([row[1]]).ToHashSet());
        // These two rows must be present, so that removing them from the page cannot quietly
        // switch their checks off.
        Assert.Contains("tools/GameServer", rows.Keys);
        Assert.Contains("tests/TestKit", rows.Keys);
        foreach (var (folder, allowed) in rows)
        {
            var directory = Path.Combine(RepositoryRoot.Locate(), folder);
            // The project file must bear its folder's name: tools/GameServer gives
            // tools/GameServer/GameServer.csproj.
            var project = Path.Combine(directory, Path.GetFileName(folder) + ".csproj");
            Assert.True(File.Exists(project), $"the page names {folder}, which has no project {Path.GetFileName(project)}");
            Assert.All(References(project), reference => Assert.True(allowed.Contains(reference), $"{folder} references {reference}, which the page does not allow"));
        }
    }

    [Fact]
    public void No_folder_of_the_engine_names_what_the_page_says_it_does_not()
    {
        // Cuts "Engine/" off so the keys match those of NamespacesNamedByFolder: Engine/UI becomes
        // UI.
        var rules = TableRows(Section("Layers"), "folder").ToDictionary(row => Names([row[0]]).Single()["Engine/".Length..], row => Names([row[1]]).ToList());
        var named = EngineSource.NamespacesNamedByFolder(Path.Combine(RepositoryRoot.Locate(), "src", "Engine"));

        Assert.NotEmpty(rules);
        // A rule reaches the folders below its own, and a ban the namespaces below its own. The
        // added "/" and "." keep matches to whole segments: a rule for UI covers UI/Events but not
        // UIKit, and a ban on Engine.UI covers Engine.UI.Events but not Engine.UIKit.
        var broken =
            from rule in rules
            from folder in named
            where folder.Key == rule.Key || folder.Key.StartsWith(rule.Key + "/", StringComparison.Ordinal)
            from ns in folder.Value
            where rule.Value.Any(banned => ns == banned || ns.StartsWith(banned + ".", StringComparison.Ordinal))
            select $"{folder.Key} names {ns}";
        Assert.Empty(broken);
    }

    /// <summary>Every static field as "Type.member" (a property's or event's name for its compiler-made field), compiler-made types left out.</summary>
    private static IEnumerable<string> StaticFields(Assembly assembly) =>
        from type in assembly.GetTypes()
        where !type.IsDefined(typeof(CompilerGeneratedAttribute)) && !type.IsEnum
        from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !field.IsLiteral
        select $"{TypeName(type)}.{MemberName(field.Name)}";

    /// <summary>
    /// Reflection appends the arity to a generic type's name, as in List`1; the page writes List. A
    /// nested type appears without its outer type.
    /// </summary>
    private static string TypeName(Type type) => type.Name.Split('`')[0];

    /// <summary>
    /// An auto-property's field &lt;Current&gt;k__BackingField becomes Current; a name that does
    /// not match stays as it is.
    /// </summary>
    private static string MemberName(string field) => BackingField().Match(field) is { Success: true } backing ? backing.Groups[1].Value : field;

    /// <summary>The text of the page's section under a "## " heading, up to the next one.</summary>
    private static IEnumerable<string> References(string project) =>
        XDocument.Load(project).Descendants("ProjectReference").Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/')));

    /// <summary>
    /// Returns the heading and its text up to the next "## " heading or the end of the page; "### "
    /// headings stay inside. The search needs a line break on both sides of the heading, which is
    /// why line endings are unified first.
    /// </summary>
    private static string Section(string heading)
    {
        var text = Document.Read(Architecture).ReplaceLineEndings("\n");
        var start = text.IndexOf($"\n## {heading}\n", StringComparison.Ordinal);
        Assert.True(start >= 0, $"no section \"{heading}\"");
        // Starting one further on steps past this heading's own line break, which would otherwise
        // match again.
        var end = text.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        return end < 0 ? text[start..] : text[start..end];
    }

    /// <summary>The cells of the rows of the section's table whose first header is <paramref name="header"/>, the header and its rule left out.</summary>
    private static IEnumerable<string[]> TableRows(string section, string header)
    {
        var tables = new List<List<string[]>>();
        List<string[]>? table = null;
        foreach (var line in section.Split('\n'))
        {
            // Any line without a leading bar ends the table, so even one blank line splits a table
            // in two.
            if (!line.StartsWith('|'))
            {
                table = null;
                continue;
            }
            if (table is null) tables.Add(table = []);
            // The outer bars go before the split, so they make no empty cells: "| a | b |" gives
            // "a" and "b".
            table.Add([.. line.Trim().Trim('|').Split('|').Select(cell => cell.Trim())]);
        }
        // Two tables with the same first header make this throw; none gives null, reported below.
        var found = tables.SingleOrDefault(t => t[0][0] == header);
        Assert.True(found is not null, $"no table headed \"{header}\"");
        return found.Skip(2);
    }

    /// <summary>The names in backticks.</summary>
    private static IEnumerable<string> Names(IEnumerable<string> texts) => texts.SelectMany(text => Quoted().Matches(text).Select(m => m.Groups[1].Value));

    [GeneratedRegex("^<(.+)>k__BackingField$")]
    private static partial Regex BackingField();

    /// <summary>
    /// A span holding a space, hyphen or parenthesis is no name and is passed over.
    /// </summary>
    [GeneratedRegex("`([A-Za-z_][A-Za-z0-9_./]*)`")]
    private static partial Regex Quoted();
}
