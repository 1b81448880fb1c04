using Engine;
using TestKit;

namespace Engine.Tests;

/// <summary>A behaviour that writes each lifecycle call to the journal as "name:Call".</summary>
public class Probe : Behaviour
{
    public string Label => GameObject.Name;

    protected override void Awake() => Journal.Add($"{Label}:Awake");
    protected override void OnEnable() => Journal.Add($"{Label}:OnEnable");
    protected override void Start() => Journal.Add($"{Label}:Start");
    protected override void Update() => Journal.Add($"{Label}:Update");
    protected override void OnDisable() => Journal.Add($"{Label}:OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Label}:OnDestroy");
}

/// <summary>Counts its updates without journaling each one.</summary>
public class Counter : Behaviour
{
    public int Updates;
    public int FixedUpdates;
    protected override void Update() => Updates++;
    protected override void FixedUpdate() => FixedUpdates++;
}

/// <summary>A plain behaviour to own routines and timed calls.</summary>
public class Host : Behaviour
{
    public int Calls;
    public void Ping() => Calls++;
}
