using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace ZANDREL.Encrypt.Tests;

/// <summary>
/// The ciphers on a system whose crypto provider has no DES or RC2: OpenSSL 3 loads them from its legacy
/// module, so with OPENSSL_MODULES pointing at an empty folder the system's DES fails. That is read when
/// the process starts, so the ciphers run in a child (tests/LaunchProcess), and their results must be
/// byte for byte those of the system's ciphers here (this process's provider; the protocol library's tests
/// hold them to OpenSSL's vectors).
/// </summary>
public class NoSystemProviderTests
{
    private const string Key = "12345678";

    // As the child makes it (tests/LaunchProcess CipherLines): past the size that decrypts in parallel.
    private const int LargeLength = (3 * 1024 * 1024) + 5;
    private static readonly string[] Texts = ["", "hello", "exactly8", "The quick brown fox jumps", "héllo 世界"];

    [Fact]
    public void TheCiphersWorkWithoutTheSystemProvidersLegacyModule()
    {
        var lines = RunWithoutLegacyModule();

        if (OperatingSystem.IsLinux()) Assert.Contains(lines, line => line.StartsWith("system DES failed: ", StringComparison.Ordinal) && line.Contains("unsupported", StringComparison.Ordinal));
        var expected = new List<string>();
        foreach (var text in Texts)
        {
            var plain = Encoding.UTF8.GetBytes(text);
            expected.Add("DES hex " + Convert.ToHexString(SystemEncrypt(System.Security.Cryptography.DES.Create(), plain)));
            expected.Add("RC2 hex " + Convert.ToHexString(SystemEncrypt(System.Security.Cryptography.RC2.Create(), plain)));
            expected.Add("DES base64 " + Convert.ToBase64String(SystemEncrypt(System.Security.Cryptography.DES.Create(), plain)));
            expected.Add("RC2 base64 " + Convert.ToBase64String(SystemEncrypt(System.Security.Cryptography.RC2.Create(), plain)));
        }
        // MD5, which derives the keys, is in OpenSSL's default provider.
        expected.Add("MD5 " + Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(Key))));
        var large = new byte[LargeLength];
        new Random(LargeLength).NextBytes(large);
        expected.Add("DES large " + Convert.ToHexString(SHA256.HashData(SystemEncrypt(System.Security.Cryptography.DES.Create(), large))));
        expected.Add("RC2 large " + Convert.ToHexString(SHA256.HashData(SystemEncrypt(System.Security.Cryptography.RC2.Create(), large))));

        Assert.Equal(expected, lines.Where(line => !line.StartsWith("system ", StringComparison.Ordinal)));
    }

    private static List<string> RunWithoutLegacyModule()
    {
        var modules = Directory.CreateTempSubdirectory("no-openssl-modules-");
        try
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "LaunchProcess.dll"), "ciphers", Key }.Concat(Texts)) start.ArgumentList.Add(argument);
            start.Environment["OPENSSL_MODULES"] = modules.FullName;
            using var child = Process.Start(start) ?? throw new InvalidOperationException("The child process did not start.");
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            if (!child.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                child.Kill();
                throw new TimeoutException("The child process did not end.");
            }
            Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {errors.Result}");
            return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        }
        finally
        {
            modules.Delete();
        }
    }

    // The system's cipher as the shell sets it up: CBC, PKCS#7, the key bytes also the IV.
    private static byte[] SystemEncrypt(SymmetricAlgorithm cipher, byte[] plain)
    {
        using (cipher)
        {
            cipher.Key = Encoding.ASCII.GetBytes(Key);
            return cipher.EncryptCbc(plain, cipher.Key);
        }
    }
}
