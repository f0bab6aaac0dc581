/*
 * Drives the script host's loading of an encrypted game file that is damaged, unsigned, oversized
 * or intact, and checks the error raised and what the runtime holds afterwards. Each test starts
 * from the valid "game.dat" of its base class, rewrites it in place where needed, then passes its
 * path to Init or LoadAndDecryptFile. Runtime is looked up anew at each use, so readings before
 * and after Init may be different objects.
 */
using System.Security.Cryptography;
using DES = ZANDREL.Encrypt.DES;
using Version = ZANDREL.Version;

namespace Shell.Tests.script;

public sealed class ScriptLoadFailureTests : ScriptHostTest
{
    // Under a wrong key about one image in 256 still ends in valid padding (which one depends on the
    // image's bytes); the runtime then refuses the garbage as no assembly.
    public static TheoryData<string, Type[]> Damages => new()
    {
        { "missing", [typeof(FileNotFoundException)] },
        { "wrong key", [typeof(CryptographicException), typeof(BadImageFormatException)] },
        { "truncated", [typeof(CryptographicException)] },
        { "not an assembly", [typeof(BadImageFormatException)] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_script_file_fails_Init_with_its_kind_of_error_and_leaves_the_new_runtime_empty(string damage, Type[] errors)
    {
        var image = File.ReadAllBytes(ScriptGameFile.AssemblyPath);
        var encrypted = DES.Encrypt(image, Version.FKey);
        switch (damage)
        {
            case "missing": File.Delete(Game.Path); break;
            case "wrong key": Game.Write(DES.Encrypt(image, "k3y0ther")); break;
            // Three bytes short, the ciphertext is no longer a whole number of 8-byte blocks, so
            // decryption fails whatever the key.
            case "truncated": Game.Write(encrypted[..^3]); break;
            // Encrypted under the right key, the noise decrypts cleanly and is refused only when
            // loaded as an assembly.
            case "not an assembly": Game.Write(DES.Encrypt(NotAnAssembly(), Version.FKey)); break;
        }
        // Read before Init, which puts a new runtime in place even when the load then fails.
        var before = Runtime;

        var error = Record.Exception(() => ScriptHost.Instance.Init(Game.Path));
        Assert.NotNull(error);
        Assert.Contains(error.GetType(), errors);
        Assert.NotSame(before, Runtime);
        Assert.Empty(Runtime.Assemblies);
        Assert.Empty(Runtime.Adaptors);
    }

    [Fact]
    public void Game_code_that_is_not_the_signed_release_s_is_refused_before_it_is_decrypted()
    {
        // Taken before the rewrite below, so it describes the file that is about to be replaced.
        var signed = FileFacts.OfFile(Game.Path);
        // Still a valid image under the file key, so only the check stands between it and the runtime.
        Game.Write(DES.Encrypt([.. File.ReadAllBytes(ScriptGameFile.AssemblyPath), 0], Version.FKey));

        var error = Assert.Throws<InvalidDataException>(() => ScriptHost.Instance.Init(Game.Path, signed));

        Assert.StartsWith($"The game code read ({FileFacts.OfFile(Game.Path)}) is not the signed release's ({signed})", error.Message, StringComparison.Ordinal);
        Assert.Empty(Runtime.Assemblies);
    }

    [Fact]
    public void Game_code_that_is_the_signed_release_s_loads()
    {
        ScriptHost.Instance.Init(Game.Path, FileFacts.OfFile(Game.Path));

        Assert.Single(Runtime.Assemblies);
    }

    [Fact]
    public void A_file_of_two_gibibytes_fails_with_an_overflow_before_anything_is_read()
    {
        using (var file = new FileStream(Game.Path, FileMode.Create))
        {
            // 2^31 bytes is one more than an int can hold; setting the length avoids writing them.
            file.SetLength(1L << 31);
        }
        Assert.Throws<OverflowException>(() => ScriptHost.Instance.LoadAndDecryptFile(Game.Path));
    }

    [Fact]
    public void The_decrypted_stream_holds_the_image_and_starts_at_its_beginning()
    {
        using var stream = ScriptHost.Instance.LoadAndDecryptFile(Game.Path);
        // Checked by itself because ToArray returns the whole content wherever the position
        // stands.
        Assert.Equal(0, stream.Position);
        Assert.Equal(File.ReadAllBytes(ScriptGameFile.AssemblyPath), stream.ToArray());
    }

    /// <summary>The same 4 KB of noise at every run.</summary>
    private static byte[] NotAnAssembly()
    {
        var noise = new byte[4096];
        new Random(4096).NextBytes(noise);
        return noise;
    }
}
