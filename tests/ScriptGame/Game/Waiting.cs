namespace ZANDREL.Game;

/// <summary>Asynchronous script methods that resume on the main thread.</summary>
public static class Waiting
{
    public static async Task<string> Greet(string name)
    {
        await Task.Yield();
        var greeting = "hello";
        await Task.Yield();
        return greeting + " " + name;
    }
}
