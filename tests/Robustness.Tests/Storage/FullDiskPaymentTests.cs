/*
 * Follows a payment from the dialog to a restart while the disk is full for part of the way. The
 * preferences live on a small tmpfs mount that a filler file exhausts just before the pay button
 * is clicked. The credited coins must be readable from memory at once, be reported as unwritten
 * with a single warning, and reach the disk after the filler is deleted. A second player on the
 * same facts then proves that they were really stored.
 */
using System.Globalization;
using Engine.App;
using Engine.Input;
using Engine.Java;
using Engine.Loop;
using Engine.Scene;
using Engine.Storage;
using Engine.UI.Layout;
using PaytmSDK;
using Platform.Payments;
using Robustness.Tests.Launch;
using TestKit;
using ZANDREL;

namespace Robustness.Tests.Storage;

/// <summary>A payment whose coins are credited while the disk holding the preferences is full.</summary>
[Collection(ProcessWide.Name)]
public sealed class FullDiskPaymentTests : IDisposable
{
    private readonly string parent = Directory.CreateTempSubdirectory("zandrel-full-disk-").FullName;

    public void Dispose()
    {
        // The plugin is registered with the static JavaBridge, so it would outlive this test if it
        // stayed.
        JavaBridge.Unregister(PaytmPlugin.ClassName);
        Directory.Delete(parent, recursive: true);
    }

    [TmpfsFact]
    public void CoinsCreditedOnAFullDisk_AreReadAtOnce_AndLandOnceSpaceReturns()
    {
        // Using declarations are disposed in reverse order, so the mount goes only after the
        // restarted player has ended, and before Dispose deletes the parent directory.
        using var disk = TmpfsMount.Create(parent, 2);
        var facts = new ApplicationFacts { PersistentDataPath = disk.Path };
        var warnings = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        var filler = Path.Combine(disk.Path, "filler");
        Log.MessageLogged += Listen;
        try
        {
            using (var test = new TestPlayer(facts))
            {
                test.Player.Screen.SetSize(1280, 720);
                // The starting balance is saved while there is still space; the later credit makes
                // it 100 + 100 = 200.
                Serializer.SaveCR("coins", "100");
                var plugin = PaytmPlugin.Register();
                var paytm = Paytm.Init();
                // What a game does when the payment succeeds: credit the coins at once.
                paytm.onTransactionResponse = _ => Serializer.SaveCR("coins", (int.Parse(Serializer.ReadCR("coins"), CultureInfo.InvariantCulture) + 100).ToString(CultureInfo.InvariantCulture));
                test.Frame();
                paytm.StartPaytm("""{"ORDER_ID":"TR1","TXN_AMOUNT":"49.00","ITEM":"100 coins"}""");
                // The disk fills after the dialog has opened and before the click, so the credit
                // is saved with no space left.
                Fill(filler);

                Click(test, plugin.OpenDialog!.PayButton);
                // A second save on the full disk must not bring a second warning; the checks below
                // still expect one.
                Serializer.Save("last order", "TR1");

                Assert.Empty(test.Errors);
                Assert.Equal("200", Serializer.ReadCR("coins"));
                Assert.Equal("TR1", Serializer.Read("last order"));
                var store = test.Player.Preferences;
                Assert.True(store.HasUnwrittenValues);
                Assert.Single(warnings, line => line.StartsWith($"The preference store {Path.Combine(disk.Path, Preferences.FileName)} cannot be written", StringComparison.Ordinal));

                File.Delete(filler);
                // No write comes: the store's own retry lands the values.
                test.Player.StepInRealTimeUntil(() => !store.HasUnwrittenValues, TimeSpan.FromSeconds(20));
                // Still the one warning from before: the retries up to the successful write added
                // none.
                Assert.Single(warnings, line => line.Contains("cannot be written", StringComparison.Ordinal));
            }
        }
        finally
        {
            // The event is static, so the listener is removed even when an assertion fails.
            Log.MessageLogged -= Listen;
        }

        // The first player is disposed by now, so these values can only come from what was written
        // to the disk.
        using var restarted = new TestPlayer(facts);
        Assert.Equal("200", Serializer.ReadCR("coins"));
        Assert.Equal("TR1", Serializer.Read("last order"));
    }

    private static void Fill(string path)
    {
        // With no buffer in the stream, each write goes straight to the file system and fails
        // there, inside the try, not later when the stream is disposed.
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        // Large blocks fill the disk quickly; the 512-byte writes afterwards take up what was too
        // small for a whole block.
        var block = new byte[64 * 1024];
        try
        {
            while (true) file.Write(block);
        }
        catch (IOException)
        {
            // The disk is full.
        }
        // What a page or two of slack the file system keeps goes too.
        try
        {
            while (true) file.Write(block, 0, 512);
        }
        catch (IOException)
        {
        }
    }

    private static void Click(TestPlayer test, Node button)
    {
        // The pointer is moved, pressed and released at the button's centre, and the frame that
        // follows lets the player handle the click.
        test.Player.Input.MovePointer(button.GetComponent<RectLayout>()!.ScreenRect.Center);
        test.Player.Input.PressButton(PointerButton.Left);
        test.Player.Input.ReleaseButton(PointerButton.Left);
        test.Frame();
    }
}
