/*
 * Describes host members as data first and looks them up by reflection later. Building the row
 * list only records owner, name, signature and access; the three private methods each return an
 * array that is spread into that list in place. Initialize then walks the list in order, has each
 * row resolve itself to a reflection member and hands that member to the script runtime. The
 * compiler checks the types and names in a row, but a wrong parameter list or a missing accessor
 * shows only when Initialize runs. The lookup skips static members inherited from a base class, so
 * such a row must name the declaring class as owner.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Audio;
using Engine.Graphics;
using Engine.Scene;
using Engine.Scripting;
using Engine.UI.Events;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;
using PaytmSDK;
using ZANDREL;
using ZANDREL.ATween.Core;
using ZANDREL.Encrypt.Custom;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;
using PropertyTween = ZANDREL.ATween.ATween;
using SequenceTween = ZANDREL.ATweenN.ATween;
using Version = ZANDREL.Version;

/// <summary>
/// The binding table: the host members of the shell that script code calls directly, the shell's
/// half of its contract with the script assembly. Script code calls them JIT-compiled; initialising
/// the table checks that every row names a real member and compiles it ahead of the first call.
/// </summary>
public static class HostBindings
{
    /// <summary>The rows, one host member each.</summary>
    public static IReadOnlyList<HostMember> Rows { get; } =
    [
        HostMember.Method(typeof(MgrMessenger), nameof(MgrMessenger.Emit), typeof(string)),
        HostMember.Method(typeof(MgrMessenger), nameof(MgrMessenger.Off), typeof(string)),
        HostMember.Method(typeof(MgrMessenger), nameof(MgrMessenger.On), typeof(string), typeof(Action)),
        HostMember.Field(typeof(LoadAB), nameof(LoadAB.Instance), HostAccess.Read),
        HostMember.Method(typeof(LoadAB), nameof(LoadAB.LoadABManifest), typeof(string)),
        HostMember.Method(typeof(LoadAB), nameof(LoadAB.ClearABManifest)),
        HostMember.Generic(typeof(LoadAB), nameof(LoadAB.LoadAssetInPath), [typeof(AudioClip)], typeof(string), typeof(string)),
        HostMember.Generic(typeof(LoadAB), nameof(LoadAB.LoadAssetInPath), [typeof(AudioMixer)], typeof(string), typeof(string)),
        HostMember.Generic(typeof(LoadAB), nameof(LoadAB.LoadAssetInPath), [typeof(Sprite)], typeof(string), typeof(string)),
        HostMember.Generic(typeof(LoadAB), nameof(LoadAB.LoadAssetInPath), [typeof(Prefab)], typeof(string), typeof(string)),
        HostMember.Method(typeof(Serializer), nameof(Serializer.SaveCR), typeof(string), typeof(string)),
        HostMember.Method(typeof(Serializer), nameof(Serializer.ReadCR), typeof(string)),
        HostMember.Property(typeof(Version), nameof(Version.Versub), HostAccess.Read),
        HostMember.Property(typeof(Version), nameof(Version.Versubstr), HostAccess.Read),
        HostMember.Property(typeof(Version), nameof(Version.Ver), HostAccess.Read),
        HostMember.Property(typeof(Version), nameof(Version.AppID), HostAccess.Read),
        HostMember.Field(typeof(Version), nameof(Version.RegionID), HostAccess.ReadWrite),
        HostMember.Method(typeof(CEncrypt), nameof(CEncrypt.UMD5), typeof(string)),
        HostMember.Method(typeof(Extension), nameof(Extension.DoDelay), typeof(Behaviour), typeof(float), typeof(Action)),
        .. NetRows(),
        .. NodeHelperRows(),
        .. TweenRows(),
        HostMember.Property(typeof(PaytmSDK.NodeSingleton<Paytm>), nameof(Paytm.Instance), HostAccess.Read),
        HostMember.Method(typeof(Paytm), nameof(Paytm.Init)),
        HostMember.Method(typeof(Paytm), nameof(Paytm.StartPaytm), typeof(string)),
        HostMember.Field(typeof(Paytm), nameof(Paytm.someUIErrorOccurred), HostAccess.ReadWrite),
        HostMember.Field(typeof(Paytm), nameof(Paytm.onTransactionResponse), HostAccess.ReadWrite),
        HostMember.Field(typeof(Paytm), nameof(Paytm.networkNotAvailable), HostAccess.ReadWrite),
        HostMember.Field(typeof(Paytm), nameof(Paytm.clientAuthenticationFailed), HostAccess.ReadWrite),
        HostMember.Field(typeof(Paytm), nameof(Paytm.onErrorLoadingWebPage), HostAccess.ReadWrite),
        HostMember.Field(typeof(Paytm), nameof(Paytm.onBackPressedCancelTransaction), HostAccess.ReadWrite),
        HostMember.Field(typeof(Paytm), nameof(Paytm.onTransactionCancel), HostAccess.ReadWrite),
        HostMember.Constructor(typeof(BypassCertificate)),
    ];

    /// <summary>
    /// Rows for the network client, its messages and its close event, spread into the table right
    /// after the DoDelay row. Nothing is looked up here, so a row that matches no member still
    /// builds and fails only when Initialize reaches it.
    /// </summary>
    private static HostMember[] NetRows()
    {
        var client = typeof(NetClient);
        // The closed delegate type is part of the signature the lookup matches: if On or Remove
        // took a delegate over another message type, their rows would no longer resolve.
        var callback = typeof(Action<Operation>);
        // The access given to a property or field decides only what Resolve checks; the runtime
        // receives the plain member. Write on OP and Mtime demands a public setter and leaves the
        // getter unchecked, so script code that starts reading them needs ReadWrite here for the
        // check to cover it. ReadWrite on a field rejects a readonly or const one. The constructor
        // row lists no types and therefore means the parameterless constructor.
        return
        [
            HostMember.Method(client, nameof(NetClient.Connect), typeof(string), typeof(int), typeof(bool)),
            HostMember.Method(client, nameof(NetClient.Close), typeof(NetState)),
            HostMember.Method(client, nameof(NetClient.On), typeof(string), callback),
            HostMember.Method(client, nameof(NetClient.Off), typeof(string)),
            HostMember.Method(client, nameof(NetClient.Remove), typeof(string), callback),
            HostMember.Method(client, nameof(NetClient.ClearEvt)),
            HostMember.Method(client, nameof(NetClient.Request), typeof(Operation)),
            HostMember.Property(typeof(Operation), nameof(Operation.OP), HostAccess.Write),
            HostMember.Property(typeof(Operation), nameof(Operation.Mtime), HostAccess.Write),
            HostMember.Constructor(typeof(OperationJson)),
            HostMember.Field(typeof(OperationJson), nameof(OperationJson.mbody), HostAccess.ReadWrite),
            HostMember.Field(typeof(NetClosed), nameof(NetClosed.state), HostAccess.ReadWrite),
        ];
    }

    /// <summary>
    /// Rows for the node helpers, all owned by one class. Because nameof follows a rename in the
    /// shell, a renamed helper still resolves here; the table cannot tell that script code compiled
    /// earlier refers to the old name.
    /// </summary>
    private static HostMember[] NodeHelperRows()
    {
        var t = typeof(TransformExtensions);
        var node = typeof(Node);
        // Fixes the owner so that a row states just name and parameters. The node is listed like
        // any other parameter, since reflection gives a method's first parameter no special
        // treatment. For example, the SetActive row carries Node and bool, and a failure would
        // print it as the owner's full name followed by ".SetActive(Node, Boolean)".
        HostMember Helper(string name, params Type[] parameters) => HostMember.Method(t, name, parameters);
        // Makes one closed instantiation of the generic lookup helper. Resolve substitutes the
        // component type first and compares the parameter types afterwards; Label, for instance,
        // gives FindChildComponent<Label>(Node, String). A component type that breaks a constraint
        // of the method makes the substitution itself throw an ArgumentException, not the
        // MissingMemberException of an unmatched row.
        HostMember FindChild(Type component) => HostMember.Generic(t, nameof(TransformExtensions.FindChildComponent), [component], node, typeof(string));
        // Overloads need a row each: UIEventEnable appears with one parameter and again with an
        // added Color. The plain rows match non-generic methods only, so Get and
        // FindChildComponent go through Generic, with a separate row for each component type. A
        // script that uses a further component type needs a further row if that instantiation is
        // to be checked and bound here.
        return
        [
            Helper(nameof(TransformExtensions.ClearChildren), node),
            Helper(nameof(TransformExtensions.ClearChildrenImmediate), node),
            Helper(nameof(TransformExtensions.Show), node),
            Helper(nameof(TransformExtensions.Hide), node),
            Helper(nameof(TransformExtensions.ShowFront), node),
            Helper(nameof(TransformExtensions.ShowChildren), node, typeof(bool)),
            Helper(nameof(TransformExtensions.AddChild), node, node),
            Helper(nameof(TransformExtensions.InsertChild), node, node),
            Helper(nameof(TransformExtensions.SetActive), node, typeof(bool)),
            Helper(nameof(TransformExtensions.Destory), node),
            Helper(nameof(TransformExtensions.Clicked), node),
            Helper(nameof(TransformExtensions.OnButtonClick), node, typeof(UIAction)),
            Helper(nameof(TransformExtensions.OnButtonClickAtChild), node, typeof(string), typeof(UIAction)),
            Helper(nameof(TransformExtensions.OnClick), node, typeof(UIAction<PointerEventData>)),
            Helper(nameof(TransformExtensions.OnEvent), node, typeof(PointerEventKind), typeof(UIAction<PointerEventData>)),
            Helper(nameof(TransformExtensions.GetOffsetPostion), node, node),
            Helper(nameof(TransformExtensions.UIEventEnable), node),
            Helper(nameof(TransformExtensions.UIEventEnable), node, typeof(Color)),
            Helper(nameof(TransformExtensions.UIEventDisable), node),
            Helper(nameof(TransformExtensions.UIEventDisable), node, typeof(Color)),
            Helper(nameof(TransformExtensions.SetColor), node, typeof(Color)),
            Helper(nameof(TransformExtensions.SetCountDown), node, typeof(int), typeof(Action<int>)),
            Helper(nameof(TransformExtensions.SetFrameCountDown), node, typeof(Func<bool>)),
            Helper(nameof(TransformExtensions.StopTimer), node),
            Helper(nameof(TransformExtensions.EachChild), node, typeof(Action<Node>)),
            HostMember.Generic(t, nameof(TransformExtensions.Get), [typeof(Animator)], node),
            FindChild(typeof(Label)),
            FindChild(typeof(Toggle)),
            FindChild(typeof(RectLayout)),
            FindChild(typeof(Dropdown)),
            FindChild(typeof(Image)),
            FindChild(typeof(InputField)),
            FindChild(typeof(Button)),
            FindChild(typeof(RichLabel)),
            FindChild(typeof(Slider)),
            FindChild(typeof(Animator)),
            FindChild(typeof(RawImage)),
            FindChild(typeof(ScrollView)),
        ];
    }

    /// <summary>
    /// Rows for two tween classes that share the simple name ATween and several method signatures,
    /// ATMove and ATMoveTo among them. Only the owner tells such rows apart, so a row given the
    /// wrong one can still resolve and bind the other class's method.
    /// </summary>
    private static HostMember[] TweenRows()
    {
        // The using aliases keep the two classes distinct in this source, while a failure message
        // prints the real full name, so this one appears as ZANDREL.ATween.ATween and the next as
        // ZANDREL.ATweenN.ATween.
        var property = typeof(PropertyTween);
        var sequence = typeof(SequenceTween);
        Type node = typeof(Node), vector = typeof(Vector3), seconds = typeof(float), ease = typeof(Ease), callback = typeof(Action<Node>);
        // Each signature must be complete, because the lookup does not fill in optional
        // parameters: ATMove lists eight types with its two vectors, ATMoveTo seven with one.
        // Matching goes by type alone, so swapping the meaning of the two vectors or of the three
        // callbacks in a tween method would pass unnoticed.
        return
        [
            HostMember.Method(property, nameof(PropertyTween.ATStartNew), node),
            HostMember.Method(property, nameof(PropertyTween.ATMove), node, vector, vector, seconds, ease, callback, callback, callback),
            HostMember.Method(property, nameof(PropertyTween.ATScale), node, vector, vector, seconds, ease, callback, callback, callback),
            HostMember.Method(property, nameof(PropertyTween.ATScaleTo), node, vector, seconds, ease, callback, callback, callback),
            HostMember.Method(property, nameof(PropertyTween.ATMoveTo), node, vector, seconds, ease, callback, callback, callback),
            HostMember.Method(property, nameof(PropertyTween.ATRotate), node, vector, vector, seconds, ease, callback, callback, callback),
            HostMember.Method(property, nameof(PropertyTween.ATScaleStay), node, seconds, callback, callback, callback),
            HostMember.Method(property, nameof(PropertyTween.ATEndClear), node),
            HostMember.Method(sequence, nameof(SequenceTween.ATStartNew), node),
            HostMember.Method(sequence, nameof(SequenceTween.ATSetScale), node, vector),
            HostMember.Method(sequence, nameof(SequenceTween.ATSetMove), node, vector),
            HostMember.Method(sequence, nameof(SequenceTween.ATSetRotate), node, vector),
            HostMember.Method(sequence, nameof(SequenceTween.ATMove), node, vector, vector, seconds, ease, callback, callback, callback),
            HostMember.Method(sequence, nameof(SequenceTween.ATScaleTo), node, vector, seconds, ease, callback, callback, callback),
            HostMember.Method(sequence, nameof(SequenceTween.ATMoveTo), node, vector, seconds, ease, callback, callback, callback),
            HostMember.Method(sequence, nameof(SequenceTween.ATRotateTo), node, vector, seconds, ease, callback, callback, callback),
            HostMember.Method(sequence, nameof(SequenceTween.ATScaleToBlend), node, vector, ease),
            HostMember.Method(sequence, nameof(SequenceTween.ATStay), node, seconds, callback, callback, callback),
            HostMember.Method(sequence, nameof(SequenceTween.ATEndDestory), node),
            HostMember.Method(sequence, nameof(SequenceTween.ATEndClear), node),
        ];
    }

    /// <summary>Binds every row with the runtime.</summary>
    /// <exception cref="MissingMemberException">A row names no host member; the message names the row.</exception>
    public static void Initialize(ScriptRuntime runtime)
    {
        // Without this check a null runtime would surface as a NullReferenceException in the loop,
        // after the first row had already been resolved.
        ArgumentNullException.ThrowIfNull(runtime);
        // Resolves and binds one row at a time. The first row that fails ends the loop: earlier
        // rows stay bound, later ones are neither checked nor bound, and only that one row is
        // reported. Nothing records that the table was bound, so a second call resolves each row
        // again and passes it to the runtime once more.
        foreach (var row in Rows) runtime.BindHostMember(row.Resolve());
    }
}
