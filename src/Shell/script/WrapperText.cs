using Engine.Scripting;

/// <summary>The text form shared by the script wrappers.</summary>
internal static class WrapperText
{
    private static readonly System.Reflection.MethodInfo ObjectToString = typeof(object).GetMethod(nameof(ToString))!;

    /// <summary>The script object's own text when its class overrides the text form in script code; otherwise the class's full name.</summary>
    public static string Of(ScriptRuntime runtime, object instance)
    {
        var textForm = ScriptRuntime.FindOverride(instance.GetType(), ObjectToString);
        if (textForm is null || runtime.IsScriptType(textForm.DeclaringType)) return instance.ToString() ?? "";
        return ScriptRuntime.FullName(instance.GetType());
    }
}
