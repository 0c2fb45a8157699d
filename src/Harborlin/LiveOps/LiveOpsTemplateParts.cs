namespace Harborlin.LiveOps;

/// <summary>The parts a container element of a template can show, and those it shows when the template lists none.</summary>
public static class LiveOpsTemplateParts
{
    public const string Badge = "badge";
    public const string Button = "button";
    public const string Price = "price";
    public const string PreviousPrice = "previous_price";
    public const string Reward = "reward";
    public const string PreviousReward = "previous_reward";
    public const string CurrentReward = "current_reward";
    public const string AccumulatedAmount = "accumulated_amount";
    public const string MaxAmount = "max_amount";
    public const string MinBreakAmount = "min_break_amount";
    public const string Progress = "progress";
    public const string Slider = "slider";

    public const int MaxRewardItems = 6;

    /// <summary>The parts an element of <paramref name="type"/> can have (none for kinds without parts).</summary>
    public static IReadOnlyList<string> Known(string type) => type switch
    {
        "offer_container" => [Badge, Button, Price, PreviousPrice, Reward, PreviousReward],
        "piggy_offer_container" => [CurrentReward, Price],
        "piggy_bank_container" => [AccumulatedAmount, MaxAmount, MinBreakAmount, Progress, Slider],
        _ => [],
    };

    public static IReadOnlyList<string> Defaults(string type) => type switch
    {
        "offer_container" => [Badge, Price, Reward, Button],
        "piggy_offer_container" => [CurrentReward, Price],
        "piggy_bank_container" => [AccumulatedAmount, MaxAmount, MinBreakAmount, Slider],
        _ => [],
    };
}
