namespace CafeCarry.Engine.Tests;

/// <summary>Records every callback it receives as "id.event" in a shared log; a hook may act on any of them.</summary>
internal sealed class Probe : Component
{
    public Journal? Log;
    public string Id = "p";
    public Action<Probe, string>? Hook;

    private void Record(string e)
    {
        Log?.Add(Id + "." + e);
        Hook?.Invoke(this, e);
    }

    protected internal override void OnCreate() => Record("create");
    protected internal override void OnEnable() => Record("enable");
    protected internal override void OnDisable() => Record("disable");
    protected internal override void OnStart() => Record("start");
    protected internal override void OnUpdate() => Record("update");
    protected internal override void OnLateUpdate() => Record("late");
    protected internal override void OnPhysicsStep() => Record("fixed");
    protected internal override void OnDestroyed() => Record("destroy");
}
