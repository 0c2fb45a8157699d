/*
 * Reports the variant an install was given: the selector calls the two-argument overload right
 * after a fresh draw, and the parameterless one reports whatever variant is current.
 */
using Harborlin;

namespace Tiles;

/// <summary>The experiment's analytics.</summary>
public static class ClientSideExperimentAnalytics
{
    public const string TestAssignmentEvent = "Test_Assignment";

    /// <summary>"Test_Assignment" for the selector's current variant (nothing without one).</summary>
    public static void LogTestAssignment()
    {
        // Reading Instance creates the selector when there is none; before Init it has no Config
        // or Variant, so nothing is sent.
        var selector = ClientExperimentVariantSelector.Instance;
        if (selector.Config is { } config && selector.Variant is { } variant) LogTestAssignment(config, variant);
    }

    internal static void LogTestAssignment(ClientExperimentConfig config, ClientExperimentVariant variant)
    {
        if (SDK.Analytics is not Harborlin.Analytics.Analytics facade) return;
        var name = config.Name ?? string.Empty;
        // Config "Exp" with variant "B" gives type "exp" and value "exp_b"; a null variant name
        // gives "exp_".
        facade.LogEvent(new Harborlin.Analytics.Event
        {
            Name = TestAssignmentEvent,
            ArgumentType = name.ToLowerInvariant(),
            ArgumentValue = (name + "_" + variant.Name).ToLowerInvariant(),
        });
    }
}
