namespace Engine.UI.Events;

/// <summary>A listener of a <see cref="UIEvent{T}"/>, given the event's value.</summary>
public delegate void UIAction<in T>(T value);
