/*
 * Checks that delegates made by script code can serve as the host's own delegate types. Static
 * methods of the script class Listeners hand out the delegates, Convert turns them into a named
 * host type, and ToGenericForm turns them into the Action or Func form. Both need the signature to
 * be registered with the runtime's delegate manager, which loading the game in the constructor
 * takes care of. Results are read back from static script fields or from the converted delegate's
 * return value.
 */
using Engine.Scene;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Platform.Social;
using Platform.Web;

namespace Shell.Tests.script;

public sealed class DelegateBridgeTests : ScriptHostTest
{
    public DelegateBridgeTests() => LoadGame();

    /// <summary>
    /// Read anew on each use, so it follows the runtime that LoadGame puts in place.
    /// </summary>
    private static Engine.Scripting.DelegateManager Delegates => Runtime.DelegateManager;

    [Fact]
    public void A_script_listener_on_a_button_runs_once_per_click()
    {
        var button = new Node("button").AddComponent<Button>();
        button.OnClick.AddListener(Delegates.Convert<UIAction>((Delegate)CallStatic("Listeners", "Click")!));
        button.OnPointerClick(new PointerEventData(null));
        button.OnPointerClick(new PointerEventData(null));
        Assert.Equal(2, ScriptType("Listeners").GetField("Clicks")!.GetValue(null));
    }

    [Fact]
    public void A_script_listener_on_a_slider_receives_its_float_through_the_general_calling_path()
    {
        var slider = new Node("slider").AddComponent<Slider>();
        var addListener = typeof(UIEvent<float>).GetMethod(nameof(UIEvent<float>.AddListener))!;
        // The script's delegate goes in without a Convert call, so Runtime.Invoke itself has to
        // fit it to the UIAction<float> parameter.
        Runtime.Invoke(addListener, slider.OnValueChanged, (Delegate)CallStatic("Listeners", "Slide")!);
        slider.Value = 0.25f;
        Assert.Equal(0.25f, ScriptType("Listeners").GetField("LastValue")!.GetValue(null));
    }

    [Fact]
    public void A_script_comparison_sorts_script_objects_by_its_result()
    {
        // The item type exists only in the script assembly, so items are built by reflection and
        // sorted as plain objects.
        var itemType = ScriptType("Item");
        var items = new List<object>();
        foreach (var (name, rank) in new[] { ("c", 3), ("a", 1), ("b", 2) })
        {
            var item = Activator.CreateInstance(itemType)!;
            itemType.GetField("Name")!.SetValue(item, name);
            itemType.GetField("Rank")!.SetValue(item, rank);
            items.Add(item);
        }
        var comparison = Delegates.Convert<Comparison<object>>((Delegate)CallStatic("Listeners", "ByRank")!);
        items.Sort(comparison);
        Assert.Equal("a b c", string.Join(' ', items));
        // After sorting, index 0 is "a" with rank 1 and index 2 is "c" with rank 3; the script's
        // -1 comes back through the conversion.
        Assert.Equal(-1, comparison(items[0], items[2]));

        // The cast succeeds only if the generic form is exactly Func<object, int>, whatever
        // delegate type the script handed out.
        var rankOf = (Func<object, int>)Delegates.ToGenericForm((Delegate)CallStatic("Listeners", "RankOf")!);
        Assert.Equal(3, rankOf(items[2]));
    }

    [Fact]
    public void A_conversion_of_another_signature_fails_when_called_and_an_unregistered_signature_at_once()
    {
        var count = (Delegate)CallStatic("Listeners", "Count")!;
        // Converting succeeds because UIAction<float> is registered; the script delegate's own
        // signature is not compared until the call.
        var listener = Delegates.Convert<UIAction<float>>(count);
        Assert.Throws<InvalidCastException>(() => listener(1f));
        // No conversion to UIAction<double> is registered, so this fails before there is a
        // delegate to call.
        Assert.Throws<InvalidOperationException>(() => Delegates.Convert<UIAction<double>>(count));
        Assert.Throws<InvalidOperationException>(() => Delegates.ToGenericForm(new Action<DateTime>(_ => { })));
    }

    [Fact]
    public void The_social_network_and_web_view_bridges_are_there_once_RegisterDelegate_has_returned()
    {
        Type[] converted =
        [
            typeof(InitDelegate), typeof(HideAppDelegate), typeof(SocialDelegate<GraphResult>), typeof(SocialDelegate<AppLinkResult>),
            typeof(SocialDelegate<LoginResult>), typeof(SocialDelegate<ShareResult>), typeof(SocialDelegate<AppRequestResult>),
            typeof(SocialDelegate<PayResult>), typeof(SocialDelegate<AccessTokenRefreshResult>),
            typeof(WebView.MessageReceivedDelegate), typeof(WebView.PageFinishedDelegate),
        ];
        // The type name is the assertion message, so a failure tells which conversion is missing.
        Assert.All(converted, type => Assert.True(Delegates.HasConvertor(type), type.Name));
        // The payload callback is checked as a registered signature, not as a conversion to a
        // named host type.
        Assert.True(Delegates.IsRegistered(typeof(Action<WebViewNativeResultPayload>)));

        var view = new WebView();
        var finished = "";
        // The converted delegate must hand over its three arguments in order; the handler drops
        // the view and joins status and address into one text.
        view.OnPageFinished += Delegates.Convert<WebView.PageFinishedDelegate>(new Action<WebView, int, string>((_, status, url) => finished = $"{status} {url}"));
        view.FinishPage(200, "https://pay.example/done");
        Assert.Equal("200 https://pay.example/done", finished);
    }
}
