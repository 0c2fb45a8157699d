namespace Harborlin.Analytics;

/// <summary>The attribution service as its tracker sees it (the attribution manager implements it).</summary>
public interface IAttributionEvents
{
    void Init();

    void SendEvent(string name, IReadOnlyDictionary<string, string> values);

    void SendPurchaseEvent(string currencyIsoCode, decimal revenue, string contentType);
}
