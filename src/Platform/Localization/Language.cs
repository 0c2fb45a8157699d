namespace Platform.Localization;

/// <summary>A language of a term table: its code ("en", "pt-BR"), its name ("English") and whether players may pick it.</summary>
public sealed record Language(string Code, string Name, bool Enabled = true);
