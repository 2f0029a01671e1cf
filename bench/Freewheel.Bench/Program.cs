namespace Freewheel.Bench;

/// <summary>Benchmarks: each prints its figures from one run. Usage: Freewheel.Bench engine|scene|scenes|windows|meshes|sounds|ui|alloc|loads|endless|lookups|physics|render|bike|soak|all</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "engine";
        var known = new Dictionary<string, Action>
        {
            ["engine"] = EngineBench.Run,
            ["scene"] = SceneBench.Run,
            ["endless"] = EndlessBench.Run,
            ["lookups"] = LookupBench.Run,
            ["scenes"] = ScenesBench.Run,
            ["alloc"] = AllocBench.Run,
            ["loads"] = LoadsBench.Run,
            ["soak"] = SoakBench.Run,
            ["meshes"] = MeshDump.Run,
            ["windows"] = WindowRunsBench.Run,
            ["sounds"] = SoundsBench.Run,
            ["ui"] = UiBench.Run,
        };
        Register(known, "physics", "Freewheel.Bench.PhysicsBench");
        Register(known, "render", "Freewheel.Bench.RenderBench");
        Register(known, "bike", "Freewheel.Bench.BikeBench");
        if (which == "all")
        {
            // The soak and the window runs take minutes of their own, the mesh listing needs a scene, the sounds a folder, the
            // UI weighing a window of its own: each only by name.
            foreach (var (name, run) in known.Where(k => k.Key is not ("soak" or "windows" or "meshes" or "sounds" or "ui"))) { Console.WriteLine($"== {name}"); run(); }
            return 0;
        }
        if (!known.TryGetValue(which, out var bench))
        {
            Console.Error.WriteLine($"usage: Freewheel.Bench {string.Join('|', known.Keys)}|all");
            return 2;
        }
        bench();
        return ScenesBench.Exit;
    }

    // Benchmarks of other layers are found by name so this file does not change when one is added.
    static void Register(Dictionary<string, Action> known, string name, string typeName)
    {
        var t = typeof(Program).Assembly.GetType(typeName);
        var m = t?.GetMethod("Run", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static, Type.EmptyTypes);
        if (m != null) known[name] = () => m.Invoke(null, null);
    }
}
