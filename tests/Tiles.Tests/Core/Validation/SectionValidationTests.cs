/*
 * Checks how a config section is validated and repaired through the attributes on its members. A
 * test builds a section with chosen values and passes it to Run, which calls Validate and captures
 * what is logged meanwhile; the result, the log and the repaired values are then compared. The
 * section classes at the end forward Validate to SectionValidator. Validation changes the section
 * in place, so the expected values describe its state after the run. The order of the messages is
 * part of what is tested: null checks, int ranges, float ranges, then validation methods.
 */
using System.Globalization;
using Newtonsoft.Json;
using Platform;
using Tiles.CodeGen.Attributes;
using Xunit;

namespace Tiles.Tests.Core
{
    public class SectionValidationTests
    {
        /// <summary>
        /// Capture starts just before Validate, so whatever building or deserializing the section
        /// might log stays out of the list. The entries are copied to a list before the capture is
        /// disposed on return.
        /// </summary>
        private static (ValidationResult Result, List<LogEntry> Log) Run(IValidatable section, bool dryRun = false)
        {
            using var log = Log.Capture();
            var result = section.Validate(dryRun);
            return (result, log.Entries.ToList());
        }

        /// <summary>
        /// An empty messages list means Success with Messages null, not an empty collection.
        /// Otherwise the same texts must appear in the same order in both the result and the log,
        /// with no further log entry and with level InvalidData throughout.
        /// </summary>
        private static void AssertReported(ValidationResult result, List<LogEntry> log, params string[] messages)
        {
            Assert.Equal(messages.Length == 0 ? ValidationResult.ResultType.Success : ValidationResult.ResultType.Error, result.Type);
            if (messages.Length == 0) Assert.Null(result.Messages);
            else Assert.Equal(messages, result.Messages!);
            Assert.Equal(messages, log.Select(e => e.Message));
            Assert.All(log, e => Assert.Equal(LogLevel.InvalidData, e.Level));
        }

        /// <summary>
        /// The two defaults are 2 and 3. With 5 and 4 both values are in range, so only the order
        /// check fails and resets the pair. With -1 and 1 the minimum becomes 2, which now exceeds
        /// 1, so a second message follows. With -1 and -7 the two resets already give 2 and 3, so
        /// the order check stays silent. Bounds 0 and 2147483647 are themselves accepted, and
        /// absent keys leave the defaults.
        /// </summary>
        [Theory]
        [InlineData("""{"duration_min":5,"duration_max":4}""", 2, 3,
            new[] { "Maximum splash screen duration can't be shorter than minimum duration" })]
        [InlineData("""{"duration_min":-1,"duration_max":1}""", 2, 3, new[]
        {
            "'SplashScreenConfig.DurationMin' does not belong to [0 - 2147483647] range.",
            "Maximum splash screen duration can't be shorter than minimum duration",
        })]
        [InlineData("""{"duration_max":-7,"duration_min":-1}""", 2, 3, new[]
        {
            "'SplashScreenConfig.DurationMin' does not belong to [0 - 2147483647] range.",
            "'SplashScreenConfig.DurationMax' does not belong to [0 - 2147483647] range.",
        })]
        [InlineData("""{"duration_min":0,"duration_max":2147483647}""", 0, 2147483647, new string[0])]
        [InlineData("""{}""", 2, 3, new string[0])]
        public void SplashScreenSectionRepairsItself(string json, int min, int max, string[] messages)
        {
            var config = JsonConvert.DeserializeObject<SplashScreenConfig>(json)!;
            var (result, log) = Run(config);
            AssertReported(result, log, messages);
            Assert.Equal((min, max), (config.DurationMin, config.DurationMax));
        }

        /// <summary>
        /// The count of two is the proof of order: the raw values -1 and 1 are in ascending order,
        /// so a method that saw them unrepaired would have added no second message.
        /// </summary>
        [Fact]
        public void ARangeRuleRunsBeforeTheValidationMethodThatSeesItsRepair()
        {
            var config = new SplashScreenConfig { DurationMin = -1, DurationMax = 1 };
            var (result, _) = Run(config);
            // After the range repair the section holds 2 and 1, which the method then resets to 2 and 3.
            Assert.Equal(2, result.Messages!.Count);
            Assert.Equal((2, 3), (config.DurationMin, config.DurationMax));
        }

        /// <summary>
        /// A dry run still changes the section, so it cannot be used to inspect one without
        /// altering it. Only the reporting is suppressed.
        /// </summary>
        [Fact]
        public void ADryRunRepairsButReportsAndLogsNothing()
        {
            var config = new SplashScreenConfig { DurationMin = -1, DurationMax = 1 };
            var (result, log) = Run(config, dryRun: true);
            // Passing no messages demands Success, null Messages and an empty log, even though two
            // rules were broken.
            AssertReported(result, log);
            Assert.Equal((2, 3), (config.DurationMin, config.DurationMax));
        }

        /// <summary>
        /// With 0 excluded, 1 is the lowest level accepted, and both 0 and -3 fall back to the
        /// declared default 80. The message prints the bounds in the same square brackets as an
        /// inclusive range, so its text does not show that 0 is excluded.
        /// </summary>
        [Theory]
        [InlineData(0, 80, true)]
        [InlineData(-3, 80, true)]
        [InlineData(1, 1, false)]
        public void AnExclusiveMinimumRejectsTheBoundItself(int unlockLevel, int expected, bool reported)
        {
            var config = new DailyChallengeConfig { UnlockLevel = unlockLevel };
            var (result, log) = Run(config);
            AssertReported(result, log, reported ? ["'DailyChallengeConfig.UnlockLevel' does not belong to [0 - 2147483647] range."] : []);
            Assert.Equal(expected, config.UnlockLevel);
        }

        /// <summary>
        /// Level has a minimum of 1 and no declared default, so it ends at 0, which is still below
        /// the minimum. A section can therefore remain out of range after validation.
        /// FreePowerUpCount is set to a valid 2 and adds no message.
        /// </summary>
        [Fact]
        public void ARangeWithoutDeclaredDefaultResetsToZero()
        {
            var config = new PowerUpUnlockerConfig { Level = 0, FreePowerUpCount = 2 };
            var (result, log) = Run(config);
            AssertReported(result, log, "'PowerUpUnlockerConfig.Level' does not belong to [1 - 2147483647] range.");
            Assert.Equal(0, config.Level);
        }

        /// <summary>
        /// RetryWeight is declared before TypesMin, yet the TypesMin message comes first for both
        /// JSON orders. The kind of rule decides first; neither the position in the class nor the
        /// order of assignment overrides it. The properties absent from the JSON keep their valid
        /// initial 1.
        /// </summary>
        [Theory]
        [InlineData("""{"retry_weight":2,"types_min":0}""")]
        [InlineData("""{"types_min":0,"retry_weight":2}""")]
        public void IntRulesComeBeforeFloatRulesWhateverTheJsonOrder(string json)
        {
            var config = JsonConvert.DeserializeObject<DdaBasedOnUsageConfig>(json)!;
            var (result, log) = Run(config);
            AssertReported(result, log,
                "'DdaBasedOnUsageConfig.TypesMin' does not belong to [1 - 2147483647] range.",
                "'DdaBasedOnUsageConfig.RetryWeight' does not belong to [0 - 1] range.");
            Assert.Equal((1, 1f), (config.TypesMin, config.RetryWeight));
        }

        /// <summary>
        /// The members are a field, a property and a field. Gathering fields and properties
        /// separately would report First, Third, Second, which this exact sequence rules out.
        /// </summary>
        [Fact]
        public void MembersKeepDeclarationOrderAcrossFieldsAndProperties()
        {
            var config = new MixedMembersConfig { First = -1, Second = -1, Third = -1 };
            var (result, _) = Run(config);
            Assert.Equal(
            [
                "'MixedMembersConfig.First' does not belong to [0 - 2147483647] range.",
                "'MixedMembersConfig.Second' does not belong to [0 - 2147483647] range.",
                "'MixedMembersConfig.Third' does not belong to [0 - 2147483647] range.",
            ], result.Messages!);
        }

        /// <summary>
        /// Both bounds are inclusive, so 100 passes and 100.5 is reset to 50. NaN compares false
        /// against any bound, so it is neither below nor above the range and stays in the section
        /// unreported. The last assertion still works for NaN because xUnit compares floats with
        /// Equals, which treats NaN as equal to itself.
        /// </summary>
        [Theory]
        [InlineData(-1f, "'FloatRangesConfig.Percent' does not belong to [0 - 100] range.")]
        [InlineData(100.5f, "'FloatRangesConfig.Percent' does not belong to [0 - 100] range.")]
        [InlineData(float.NaN, null)]
        [InlineData(100f, null)]
        public void FloatRangesUseTheGeneralFormAndLetNaNPass(float percent, string? message)
        {
            var config = new FloatRangesConfig { Percent = percent };
            var (result, log) = Run(config);
            AssertReported(result, log, message is null ? [] : [message]);
            Assert.Equal(message is null ? percent : 50f, config.Percent);
        }

        /// <summary>
        /// German formatting would write a decimal comma, so the points in the expected texts show
        /// that the current culture is ignored. The shortest round-trip text of 1f / 3f is
        /// 0.33333334, so 0.3333333 shows the limit of seven digits.
        /// </summary>
        [Fact]
        public void FloatBoundsAreFormattedWithSevenDigitsInTheInvariantCulture()
        {
            var previous = CultureInfo.CurrentCulture;
            // The culture outlives the test on its thread, so the finally block restores it even
            // when an assertion throws.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            try
            {
                // Third is below one third, Huge is above 1e30 and Exclusive sits exactly on its
                // excluded maximum, so these three fail. Unbounded declares no maximum and accepts
                // float.MaxValue.
                var config = new FloatRangesConfig { Third = 0.25f, Huge = 2e30f, Exclusive = 2.5f, Unbounded = float.MaxValue };
                var (result, _) = Run(config);
                Assert.Equal(
                [
                    "'FloatRangesConfig.Third' does not belong to [0.3333333 - 2.5] range.",
                    "'FloatRangesConfig.Huge' does not belong to [-1E+30 - 1E+30] range.",
                    "'FloatRangesConfig.Exclusive' does not belong to [0 - 2.5] range.",
                ], result.Messages!);
                Assert.Equal(float.MaxValue, config.Unbounded);
                // Huge declares no default and falls back to 0; the other two take their declared
                // 1 and 1.5.
                Assert.Equal((1f, 0f, 1.5f), (config.Third, config.Huge, config.Exclusive));
            }
            finally
            {
                CultureInfo.CurrentCulture = previous;
            }
        }

        /// <summary>
        /// Extra is declared after Percent but reported before it, so null checks for the whole
        /// section precede its range checks.
        /// </summary>
        [Fact]
        public void MissingReferencesAreReportedAndReplacedBeforeRanges()
        {
            var config = new ReferencesConfig { Multipliers = null, Extra = null, Percent = 120 };
            var (result, log) = Run(config);
            AssertReported(result, log,
                "ReferencesConfig.Multipliers is null.",
                "ReferencesConfig.Extra is null.",
                "'ReferencesConfig.Percent' does not belong to [0 - 100] range.");
            Assert.Equal([1, 2, 3], config.Multipliers!);
            // The replacement must be a separate array, otherwise changing one section's
            // multipliers would change the shared default too.
            Assert.NotSame(ReferencesConfig.DefaultMultipliers, config.Multipliers);
            Assert.NotNull(config.Extra);
            Assert.Equal(50f, config.Percent);
        }

        /// <summary>
        /// White space and null both count as blank. Plain receives the text in its attribute,
        /// while FromMember receives the value of the property its attribute names.
        /// </summary>
        [Fact]
        public void BlankStringsTakeTheirTextOrVariableDefault()
        {
            var config = new TextConfig { Plain = "  ", FromMember = null };
            var (result, log) = Run(config);
            AssertReported(result, log, "TextConfig.Plain is null or white space.", "TextConfig.FromMember is null or white space.");
            Assert.Equal(("fallback", "from member"), (config.Plain, config.FromMember));

            // DefaultValue returns the assigned text wrapped in quotation marks, and
            // OriginalDefaultValue returns it as written. Code that needs the plain text must read
            // the latter.
            var attribute = (IsNullOrWhiteSpaceAttribute)typeof(TextConfig).GetProperty(nameof(TextConfig.Plain))!
                .GetCustomAttributes(typeof(IsNullOrWhiteSpaceAttribute), false)[0];
            Assert.Equal("\"fallback\"", attribute.DefaultValue);
            Assert.Equal("fallback", attribute.OriginalDefaultValue);
        }

        /// <summary>
        /// An edge bound is one that no int can lie beyond: int.MinValue as a minimum or
        /// int.MaxValue as a maximum. Zero is an ordinary bound.
        /// </summary>
        [Theory]
        [InlineData(int.MinValue, true, true)]
        [InlineData(int.MaxValue, false, true)]
        [InlineData(0, true, false)]
        public void IntEdgeBoundsAreRecognised(int value, bool isMinimum, bool edge) =>
            Assert.Equal(edge, RangeLimit.ForInt(value, true, isMinimum).IsEdgeValue);

        /// <summary>
        /// The comparison has a tolerance: -3.402823e38 is about 5e31 from float.MinValue and
        /// counts as the edge, while -3.4028e38 is about 2e33 away and does not.
        /// </summary>
        [Theory]
        [InlineData(float.MinValue, true, true)]
        [InlineData(-3.402823e38f, true, true)]
        [InlineData(-3.4028e38f, true, false)]
        [InlineData(float.MaxValue, false, true)]
        [InlineData(1e30f, false, false)]
        [InlineData(0f, true, false)]
        public void FloatEdgeBoundsAreRecognisedApproximately(float value, bool isMinimum, bool edge) =>
            Assert.Equal(edge, RangeLimit.ForFloat(value, true, isMinimum).IsEdgeValue);

        /// <summary>
        /// The exception reaches the log but not the result, whose only message comes from After.
        /// AssertReported does not fit here, since it would reject the extra entry of level
        /// Exception.
        /// </summary>
        [Fact]
        public void AFailingValidationMethodIsLoggedAndTheOthersStillRun()
        {
            var config = new ThrowingConfig();
            var (result, log) = Run(config);
            Assert.Equal(["after"], result.Messages!);
            Assert.Contains(log, e => e.Level == LogLevel.Exception && e.Message == "ThrowingConfig.Broken failed");
        }
    }
}

// Sections shaped like the game's own, so the messages carry their class names.
namespace Tiles.Tests.Core
{
    [ValidatableContract]
    public sealed class DailyChallengeConfig : IValidatable
    {
        [ValidatableInt(minValue: 0, isMinInclusive: false, defaultValue: 80)]
        public int UnlockLevel { get; set; } = 80;

        public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);
    }

    [ValidatableContract]
    public sealed class PowerUpUnlockerConfig : IValidatable
    {
        /// <summary>
        /// Without a declared default and with an initial value of 0, a newly built section fails
        /// this rule until Level is set.
        /// </summary>
        [ValidatableInt(minValue: 1)]
        public int Level { get; set; }

        [ValidatableInt(minValue: 0)]
        public int FreePowerUpCount { get; set; }

        public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);
    }

    [ValidatableContract]
    public sealed class DdaBasedOnUsageConfig : IValidatable
    {
        [JsonProperty("prev_levels_amount")]
        [ValidatableInt(minValue: 1, defaultValue: 1)]
        public int PrevLevelsAmount { get; set; } = 1;

        /// <summary>
        /// The place of this float between the int properties matters: the rule-order test needs it
        /// declared ahead of TypesMin.
        /// </summary>
        [JsonProperty("retry_weight")]
        [ValidatableFloat(minValue: 0, maxValue: 1, defaultValue: 1)]
        public float RetryWeight { get; set; } = 1;

        [JsonProperty("max_level_usage_prev")]
        [ValidatableFloat(minValue: 0, defaultValue: 1)]
        public float MaxLevelUsagePrev { get; set; } = 1;

        [JsonProperty("types_min")]
        [ValidatableInt(minValue: 1, defaultValue: 1)]
        public int TypesMin { get; set; } = 1;

        [JsonProperty("types_max")]
        [ValidatableInt(minValue: 1, defaultValue: 1)]
        public int TypesMax { get; set; } = 1;

        public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);
    }

    /// <summary>
    /// Keep the alternation of field, property and field; grouping the fields would leave the
    /// declaration-order test with nothing to tell apart.
    /// </summary>
    [ValidatableContract]
    public sealed class MixedMembersConfig : IValidatable
    {
        [ValidatableInt(minValue: 0)]
        public int First;

        [ValidatableInt(minValue: 0)]
        public int Second { get; set; }

        [ValidatableInt(minValue: 0)]
        public int Third;

        public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);
    }

    [ValidatableContract]
    public sealed class FloatRangesConfig : IValidatable
    {
        [ValidatableFloat(minValue: 0, maxValue: 100, defaultValue: 50)]
        public float Percent { get; set; } = 50;

        /// <summary>
        /// One third has no exact short decimal form, which makes the rounding of the printed bound
        /// visible.
        /// </summary>
        [ValidatableFloat(minValue: 1f / 3f, maxValue: 2.5f, defaultValue: 1)]
        public float Third { get; set; } = 1;

        [ValidatableFloat(minValue: -1e30f, maxValue: 1e30f)]
        public float Huge { get; set; }

        [ValidatableFloat(minValue: 0, maxValue: 2.5f, isMaxInclusive: false, defaultValue: 1.5f)]
        public float Exclusive { get; set; } = 1.5f;

        [ValidatableFloat(minValue: 0)]
        public float Unbounded { get; set; }

        public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);
    }

    [ValidatableContract]
    public sealed class ReferencesConfig : IValidatable
    {
        public static readonly int[] DefaultMultipliers = [1, 2, 3];

        /// <summary>
        /// The default is named by a string that nameof keeps in step with renames, and it may
        /// refer to a private instance property.
        /// </summary>
        [ValidatableNotNull(defaultVariableName: nameof(DefaultCopy))]
        public int[]? Multipliers { get; set; } = [1];

        [ValidatableFloat(minValue: 0, maxValue: 100, defaultValue: 50)]
        public float Percent { get; set; } = 50;

        /// <summary>
        /// Declared after Percent so that the test can tell null checks from declaration order. No
        /// default member is named, yet a null is still replaced by a list.
        /// </summary>
        [ValidatableNotNull]
        public List<string>? Extra { get; set; } = [];

        /// <summary>
        /// Clones on each read, so a repaired section owns its array and DefaultMultipliers stays
        /// unchanged.
        /// </summary>
        private int[] DefaultCopy => (int[])DefaultMultipliers.Clone();

        public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);
    }

    [ValidatableContract]
    public sealed class TextConfig : IValidatable
    {
        [IsNullOrWhiteSpace(DefaultValue = "fallback")]
        public string? Plain { get; set; } = "x";

        /// <summary>
        /// IsVariable makes DefaultValue the name of a member to read rather than the text to
        /// assign.
        /// </summary>
        [IsNullOrWhiteSpace(DefaultValue = nameof(Fallback), IsVariable = true)]
        public string? FromMember { get; set; } = "x";

        public string Fallback => "from member";

        public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);
    }

    [ValidatableContract]
    public sealed class ThrowingConfig : IValidatable
    {
        public ValidationResult Validate(bool dryRun) => SectionValidator.Validate(this, dryRun);

        /// <summary>
        /// Validation methods may be private. They take a callback that adds a message and the
        /// dry-run flag. This one stands before After, whose message then shows that the run went
        /// on.
        /// </summary>
        [ValidationMethod]
        private void Broken(Action<string> addErrorMessage, bool dryRun) => throw new InvalidOperationException("boom");

        [ValidationMethod]
        private void After(Action<string> addErrorMessage, bool dryRun) => addErrorMessage("after");
    }
}
