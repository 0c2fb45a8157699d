namespace Platform.Assets;

/// <summary>Where an addressable asset lives: its primary key (the address) and its type.</summary>
public sealed record ResourceLocation(string PrimaryKey, Type ResourceType, string InternalId);
