/*
 * Records the trigger calls its object receives, in order and named after the other collider, so
 * that tests can compare the whole sequence or count exact matches with Count.
 */
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Physics;

/// <summary>Writes down every trigger call it gets as "Enter:Other".</summary>
public sealed class TriggerRecorder : Behaviour
{
    public List<string> Calls { get; } = new();

    public int Count(string call) => Calls.Count(c => c == call);

    protected override void OnTriggerEnter(Collider other) => Calls.Add("Enter:" + other.Name);

    protected override void OnTriggerStay(Collider other) => Calls.Add("Stay:" + other.Name);

    protected override void OnTriggerExit(Collider other) => Calls.Add("Exit:" + other.Name);
}
