/*
 * Registers on a script runtime the delegate shapes through which script callbacks reach host
 * code. Two kinds of entry go into the runtime's delegate manager: bridged generic forms, which
 * are Action and Func types closed over given arguments, and convertors that wrap such a form in a
 * host delegate type of its own. RegisterDelegate is the entry point, called by InitializeRuntime
 * between the cross-binding adaptors and HostBindings.Initialize, and it passes the same runtime
 * on to the social and web view registrations.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Scripting;
using Engine.UI.Events;
using Platform.Social;
using Platform.Web;
using ZANDREL.Remote.Protocol;

public sealed partial class ScriptHost
{
    // Each conversion keeps the bridged generic form and forwards arguments and result one to one;
    // a generic form of another signature fails with an InvalidCastException when the callback is called.

    private static void RegisterDelegate(ScriptRuntime runtime)
    {
        // The manager belongs to the runtime passed in, so entries made for one runtime do not
        // carry over; Init and Adopt both lead here again for the runtime they install.
        var delegates = runtime.DelegateManager;
        delegates.RegisterMethodDelegate<PointerEventData>();
        // UIAction<PointerEventData> and Action<PointerEventData> are unrelated types to the CLR
        // despite their equal signatures, so a direct cast would fail and a lambda has to forward
        // the call. The inner cast runs on each call, not at conversion.
        delegates.RegisterDelegateConvertor<UIAction<PointerEventData>>(act => new UIAction<PointerEventData>(data => ((Action<PointerEventData>)act)(data)));
        delegates.RegisterMethodDelegate<Operation>();
        delegates.RegisterMethodDelegate<int>();
        delegates.RegisterMethodDelegate<float>();
        delegates.RegisterMethodDelegate<bool>();
        delegates.RegisterMethodDelegate<string>();
        delegates.RegisterMethodDelegate<Node>();
        delegates.RegisterMethodDelegate<Vector3>();
        delegates.RegisterMethodDelegate<object>();
        delegates.RegisterDelegateConvertor<UIAction>(act => new UIAction(() => ((Action)act)()));
        delegates.RegisterDelegateConvertor<UIAction<int>>(act => new UIAction<int>(value => ((Action<int>)act)(value)));
        delegates.RegisterDelegateConvertor<UIAction<float>>(act => new UIAction<float>(value => ((Action<float>)act)(value)));
        delegates.RegisterDelegateConvertor<UIAction<bool>>(act => new UIAction<bool>(value => ((Action<bool>)act)(value)));
        delegates.RegisterDelegateConvertor<UIAction<string>>(act => new UIAction<string>(value => ((Action<string>)act)(value)));
        // The last type argument is the return type: this one covers Func<int>, which takes
        // nothing and returns an int, while <string, string> further down takes a string and
        // returns one.
        delegates.RegisterFunctionDelegate<int>();
        delegates.RegisterFunctionDelegate<float>();
        delegates.RegisterFunctionDelegate<bool>();
        delegates.RegisterFunctionDelegate<string>();
        delegates.RegisterFunctionDelegate<Node>();
        delegates.RegisterFunctionDelegate<Vector3>();
        delegates.RegisterFunctionDelegate<object>();
        // Func<Task> and Func<Task<int>> are distinct closed types, so each awaited result type
        // has its own entry.
        delegates.RegisterFunctionDelegate<Task>();
        delegates.RegisterFunctionDelegate<Task<int>>();
        delegates.RegisterFunctionDelegate<Task<float>>();
        delegates.RegisterFunctionDelegate<Task<bool>>();
        delegates.RegisterFunctionDelegate<Task<string>>();
        delegates.RegisterFunctionDelegate<Task<Node>>();
        delegates.RegisterFunctionDelegate<Task<Vector3>>();
        delegates.RegisterFunctionDelegate<Task<object>>();
        delegates.RegisterFunctionDelegate<string, string>();
        delegates.RegisterFunctionDelegate<object, object, int>();
        // Rests on the <object, object, int> form registered just above: a sort calling the
        // Comparison with (x, y) gets the script's int back unchanged, negative when x goes first.
        delegates.RegisterDelegateConvertor<Comparison<object>>(act => new Comparison<object>((x, y) => ((Func<object, object, int>)act)(x, y)));
        delegates.RegisterFunctionDelegate<object, int>();
        RegisterSocialDelegate(runtime);
        RegisterWebViewDelegate(runtime);
    }

    private static void RegisterSocialDelegate(ScriptRuntime runtime)
    {
        var delegates = runtime.DelegateManager;
        delegates.RegisterDelegateConvertor<InitDelegate>(act => new InitDelegate(() => ((Action)act)()));
        // Its Action<bool> form is registered in RegisterDelegate, which is why no method delegate
        // stands beside it here.
        delegates.RegisterDelegateConvertor<HideAppDelegate>(act => new HideAppDelegate(isAppShown => ((Action<bool>)act)(isAppShown)));
        delegates.RegisterMethodDelegate<GraphResult>();
        // SocialDelegate<T> is a separate type for each T, so every result type below repeats this
        // pair: the Action<T> form, then the convertor that casts to it.
        delegates.RegisterDelegateConvertor<SocialDelegate<GraphResult>>(act => new SocialDelegate<GraphResult>(result => ((Action<GraphResult>)act)(result)));
        delegates.RegisterMethodDelegate<AppLinkResult>();
        delegates.RegisterDelegateConvertor<SocialDelegate<AppLinkResult>>(act => new SocialDelegate<AppLinkResult>(result => ((Action<AppLinkResult>)act)(result)));
        delegates.RegisterMethodDelegate<LoginResult>();
        delegates.RegisterDelegateConvertor<SocialDelegate<LoginResult>>(act => new SocialDelegate<LoginResult>(result => ((Action<LoginResult>)act)(result)));
        delegates.RegisterMethodDelegate<ShareResult>();
        delegates.RegisterDelegateConvertor<SocialDelegate<ShareResult>>(act => new SocialDelegate<ShareResult>(result => ((Action<ShareResult>)act)(result)));
        delegates.RegisterMethodDelegate<AppRequestResult>();
        delegates.RegisterDelegateConvertor<SocialDelegate<AppRequestResult>>(act => new SocialDelegate<AppRequestResult>(result => ((Action<AppRequestResult>)act)(result)));
        delegates.RegisterMethodDelegate<PayResult>();
        delegates.RegisterDelegateConvertor<SocialDelegate<PayResult>>(act => new SocialDelegate<PayResult>(result => ((Action<PayResult>)act)(result)));
        delegates.RegisterMethodDelegate<AccessTokenRefreshResult>();
        delegates.RegisterDelegateConvertor<SocialDelegate<AccessTokenRefreshResult>>(act => new SocialDelegate<AccessTokenRefreshResult>(result => ((Action<AccessTokenRefreshResult>)act)(result)));
    }

    private static void RegisterWebViewDelegate(ScriptRuntime runtime)
    {
        var delegates = runtime.DelegateManager;
        delegates.RegisterMethodDelegate<WebView, WebViewMessage>();
        delegates.RegisterDelegateConvertor<WebView.MessageReceivedDelegate>(act => new WebView.MessageReceivedDelegate((view, message) => ((Action<WebView, WebViewMessage>)act)(view, message)));
        delegates.RegisterMethodDelegate<WebView, int, string>();
        // The type arguments must keep the delegate's parameter order: view, status code, url map
        // to Action<WebView, int, string>.
        delegates.RegisterDelegateConvertor<WebView.PageFinishedDelegate>(act => new WebView.PageFinishedDelegate((view, statusCode, url) => ((Action<WebView, int, string>)act)(view, statusCode, url)));
        // Has no convertor beside it, so this entry serves callbacks typed as the plain
        // Action<WebViewNativeResultPayload>.
        delegates.RegisterMethodDelegate<WebViewNativeResultPayload>();
    }
}
