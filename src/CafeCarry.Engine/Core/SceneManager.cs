namespace CafeCarry.Engine;

/// <summary>
/// Scenes registered by name and built from code. Loading replaces the running scene at the end of the
/// current frame (or at once between frames; a load asked for while a scene is being built waits for
/// the end of the next frame): its objects are destroyed, the new scene is built whole,
/// then every new object's creation and enable callbacks run. Static fields survive.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    internal string? pendingLoad;
    private int building;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>Frame rate the host should aim for; the game sets it, the host reads it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Load(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        pendingLoad = name;
        // Asked for while a scene is being built or created: it waits for the end of the next frame,
        // so the new scene is never torn down under its own creation callbacks.
        if (!runtime.InFrame && building == 0) runtime.ProcessPendingLoad();
    }

    internal void Build(string name)
    {
        var scene = new Scene(runtime, name);
        runtime.SetActiveScene(scene);
        building++;
        try
        {
            scene.building = true;
            try { builders[name](scene); }
            finally { scene.building = false; }
            // Created in tree order: roots in order, parents before children, components in order.
            var roots = new List<SceneObject>(scene.roots);
            foreach (var r in roots) runtime.RefreshActivation(r);
            // What the scene holds inactive (stations to buy, levels to come) is made ready now, not when it appears.
            runtime.PrepareScene();
            runtime.scenePrepareIn = 2;
        }
        finally { building--; }
        SceneLoaded?.Invoke(scene);
    }
}
