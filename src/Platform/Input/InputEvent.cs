using System.Numerics;

namespace Platform.Input;

/// <summary>One raw input event as a backend or a test reports it.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, string? Text = null, float Scroll = 0f);
