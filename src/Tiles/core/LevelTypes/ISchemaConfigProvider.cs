namespace Tiles;

/// <summary>A source of one flow's schema configuration (the chapter's or the daily-challenge picture's).</summary>
public interface ISchemaConfigProvider<out T>
    where T : class
{
    string FlowType { get; }

    T? GetSchemaConfig();
}
