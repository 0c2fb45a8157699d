namespace Harborlin.LiveOps;

/// <summary>"payment_success" with a price and a section.</summary>
public sealed class PaymentSuccessTrigger : BaseTrigger
{
    public PaymentSuccessTrigger(float price, string section) : base(PaymentSuccessName, true)
    {
        arguments![PriceArgumentKey] = price;
        arguments[SectionArgumentKey] = section;
    }
}
