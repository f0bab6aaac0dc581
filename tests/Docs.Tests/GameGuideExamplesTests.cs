namespace Docs.Tests;

/// <summary>Every C# example of docs/game-guide.md compiles against the shell as a game project does.</summary>
public sealed class GameGuideExamplesTests
{
    private const string Guide = GuideCompilation.Guide;

    /// <summary>
    /// The index both selects the example and goes into its generated names.
    /// </summary>
    public static TheoryData<int> Examples => [.. Enumerable.Range(0, GuideCompilation.Examples.Count)];

    [Fact]
    public void The_guide_has_an_example_for_every_area_of_the_host_api()
    {
        var code = string.Join("\n", GuideCompilation.Examples.Select(block => block.Code));
        string[] areas = ["AddComponent", "StartRoutine", "LoadScene", "OnButtonClick", "ZANDREL.ATween.ATween", "ZANDREL.ATweenN.ATween", "NetClient", "MgrMessenger", "LoadAB", "Serializer", "Paytm", "CertificatePolicy"];
        // One appearance anywhere in the joined examples is enough, even within a comment.
        Assert.All(areas, area => Assert.Contains(area, code, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void An_example_compiles(int index)
    {
        var (line, code) = GuideCompilation.Examples[index];

        var (_, problems) = GuideCompilation.Compile(index, code);

        Assert.True(problems.Count == 0, $"The example at {Guide} line {line} does not compile:\n{string.Join('\n', problems)}\n{code}");
    }
}
