namespace Engine.UI.Events;

/// <summary>A listener of a <see cref="UIEvent"/>.</summary>
public delegate void UIAction();
