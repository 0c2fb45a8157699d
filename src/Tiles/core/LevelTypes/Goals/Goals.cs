using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>The goals of one game, in the order they were added.</summary>
public sealed class Goals
{
    private readonly Dictionary<int, Goal> goals = new();
    private readonly List<int> order = new();

    public int Count => goals.Count;

    /// <summary>At least one goal, and every goal achieved.</summary>
    public bool AreAllGoalsAchieved => goals.Count > 0 && goals.Values.All(g => g.HasBeenAchieved);

    public void AddGoal(int tileIcon, int tileCount)
    {
        goals[tileIcon] = new Goal(tileIcon, tileCount);
        order.Add(tileIcon);
    }

    /// <summary>Lowers the goal of the icon by <paramref name="step"/> when it exists and is not achieved yet.</summary>
    public void DecreaseGoalCount(int tileIcon, int step)
    {
        if (goals.TryGetValue(tileIcon, out var goal) && goal.TilesCount >= 1) goal.TilesCount -= step;
    }

    public Goal? GetGoal(int tileIcon) => goals.GetValueOrDefault(tileIcon);

    public List<Goal> GetGoalsList() => EnumerateGoals().ToList();

    public IEnumerable<Goal> EnumerateGoals()
    {
        foreach (var icon in order)
        {
            if (goals.TryGetValue(icon, out var goal))
            {
                yield return goal;
                continue;
            }

            Log.Error(string.Create(CultureInfo.InvariantCulture, $"There is no goal for the tile icon {icon}!"));
        }
    }
}
