#nullable enable
namespace Glimmerfen.Game.Analytics;

/// <summary>
/// The conditions already reported with their stack traces, the most recent <c>capacity</c> of them: the oldest
/// is forgotten when a new one comes, so the duplicate rule holds for every recent error at a bounded cost.
/// </summary>
public sealed class RecentErrors
{
    private readonly int capacity;
    private readonly Dictionary<string, LinkedListNode<(string Condition, string Stack)>> byCondition = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stacks = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Condition, string Stack)> order = new();

    public RecentErrors(int capacity) => this.capacity = capacity;

    public int Count => byCondition.Count;
    public bool ContainsKey(string condition) => byCondition.ContainsKey(condition);
    public bool ContainsValue(string stackTrace) => stacks.ContainsKey(stackTrace);

    public void Add(string condition, string stackTrace)
    {
        if (byCondition.ContainsKey(condition)) return;
        if (order.Count >= capacity) Forget(order.First!);
        byCondition[condition] = order.AddLast((condition, stackTrace));
        stacks[stackTrace] = stacks.GetValueOrDefault(stackTrace) + 1;
    }

    public void Clear()
    {
        byCondition.Clear();
        stacks.Clear();
        order.Clear();
    }

    private void Forget(LinkedListNode<(string Condition, string Stack)> node)
    {
        order.Remove(node);
        byCondition.Remove(node.Value.Condition);
        if (--stacks[node.Value.Stack] == 0) stacks.Remove(node.Value.Stack);
    }
}
