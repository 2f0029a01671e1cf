namespace Freewheel.Desktop.Tests.Architecture;

/// <summary>
/// An order of namespaces from the bottom floor up. A namespace may use its own floor's namespace and any below it;
/// namespaces that share a floor stay apart; and no floor uses one above it. With those rules there can be no cycle,
/// but cycles are named on their own as well, since they are what a reader has to untangle first.
/// </summary>
public sealed class Floors
{
    readonly Dictionary<string, int> _floorOf = new();

    public Floors(params string[][] floors)
    {
        for (int i = 0; i < floors.Length; i++)
            foreach (var ns in floors[i]) _floorOf.Add(ns, i);
    }

    public int? FloorOf(string ns) => _floorOf.TryGetValue(ns, out var f) ? f : null;

    /// <summary>Every breach, one line each, naming both ends; empty when the uses keep to the floors.</summary>
    public List<string> Check(IEnumerable<TypeUse> uses, Func<string, bool> inScope)
    {
        var problems = new List<string>();
        var between = uses.Where(u => u.FromNamespace != u.ToNamespace && inScope(u.FromNamespace) && inScope(u.ToNamespace)).ToList();

        foreach (var ns in between.SelectMany(u => new[] { u.FromNamespace, u.ToNamespace }).Distinct().Order())
            if (FloorOf(ns) == null) problems.Add($"namespace {ns} is on no floor: add it to the table and the README");

        foreach (var cycle in Cycles(between))
        {
            var pairs = cycle.Zip(cycle.Skip(1).Append(cycle[0]));
            var shown = pairs.Select(p => between.Where(u => u.FromNamespace == p.First && u.ToNamespace == p.Second).OrderBy(u => u.FromType).ThenBy(u => u.ToType).First());
            problems.Add($"cycle {string.Join(" -> ", cycle.Append(cycle[0]))}: {string.Join("; ", shown)}");
        }

        foreach (var u in between.OrderBy(u => u.FromType).ThenBy(u => u.ToType))
        {
            if (FloorOf(u.FromNamespace) is not { } from || FloorOf(u.ToNamespace) is not { } to) continue;
            if (to > from) problems.Add($"upward use (floor {from} to floor {to}): {u}");
            else if (to == from) problems.Add($"use between namespaces of one floor ({from}): {u}");
        }
        return problems;
    }

    /// <summary>The namespace cycles (strongly connected groups of two or more), each in a path order.</summary>
    static List<List<string>> Cycles(List<TypeUse> uses)
    {
        var edges = uses.GroupBy(u => u.FromNamespace).ToDictionary(g => g.Key, g => g.Select(u => u.ToNamespace).Distinct().Order().ToList());
        var nodes = uses.SelectMany(u => new[] { u.FromNamespace, u.ToNamespace }).Distinct().Order().ToList();
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        int next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in edges.GetValueOrDefault(v) ?? new List<string>())
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var group = new HashSet<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            if (group.Count > 1) groups.Add(PathThrough(group, edges));
        }

        foreach (var n in nodes) if (!index.ContainsKey(n)) Visit(n);
        return groups;
    }

    /// <summary>A shortest cycle inside a strongly connected group, starting at its first name.</summary>
    static List<string> PathThrough(HashSet<string> group, Dictionary<string, List<string>> edges)
    {
        var start = group.Order().First();
        var previous = new Dictionary<string, string>();
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            foreach (var w in edges.GetValueOrDefault(v) ?? new List<string>())
            {
                if (!group.Contains(w)) continue;
                if (w == start)
                {
                    var path = new List<string> { v };
                    while (path[^1] != start) path.Add(previous[path[^1]]);
                    path.Reverse();
                    return path;
                }
                if (previous.ContainsKey(w)) continue;
                previous[w] = v;
                queue.Enqueue(w);
            }
        }
        return group.Order().ToList();
    }
}
