using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Behavior.Vehicles;

/// <summary>Test component: counts the trigger and touch events its object receives, and can act on them.</summary>
public sealed class EventLog : Component
{
    public int Enters;
    public int Stays;
    public int Leaves;
    public int Touches;
    public SceneObject? LastOther;

    /// <summary>What to do to the other object on enter: "destroy", "deactivate", "destroy-self" or nothing.</summary>
    public string OnEnter = "";

    protected internal override void OnTriggerEnter(SceneObject other)
    {
        Enters++;
        LastOther = other;
        switch (OnEnter)
        {
            case "destroy":
                Runtime.Destroy(other);
                break;
            case "destroy-now":
                Runtime.DestroyNow(other);
                break;
            case "deactivate":
                other.SetActive(false);
                break;
            case "destroy-self":
                Runtime.DestroyNow(Object);
                break;
        }
    }

    protected internal override void OnTriggerStay(SceneObject other) => Stays++;

    protected internal override void OnTriggerLeave(SceneObject other)
    {
        Leaves++;
        LastOther = other;
    }

    protected internal override void OnTouchBegin(SceneObject other)
    {
        Touches++;
        LastOther = other;
    }
}
