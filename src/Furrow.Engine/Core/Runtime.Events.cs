/*
 * Passes an event about another object to the components of one receiver, in component order. The
 * public senders differ only in the handler they pick and the phase name used for the log, and
 * share SendToObject. Report is also what the runtime's other event code calls when a handler
 * throws.
 */
namespace Furrow.Engine.Core;

// Object events (trigger enter, stay and leave, touch begin) delivered to one object's components, and failures reported.
public sealed partial class Runtime
{
    internal void Report(Component c, string phase, Exception e) =>
        Log.Error($"{c} failed in '{phase}': {e.GetType().Name}: {e.Message}");


    /// <summary>
    /// Tells the receiver only; telling both sides takes a second call with the objects swapped.
    /// </summary>
    public void SendTriggerEnter(SceneObject receiver, SceneObject other) =>
        SendToObject(receiver, other, static (c, o) => c.OnTriggerEnter(o), "trigger enter");

    public void SendTriggerStay(SceneObject receiver, SceneObject other) =>
        SendToObject(receiver, other, static (c, o) => c.OnTriggerStay(o), "trigger stay");

    public void SendTriggerLeave(SceneObject receiver, SceneObject other) =>
        SendToObject(receiver, other, static (c, o) => c.OnTriggerLeave(o), "trigger leave");

    public void SendTouchBegin(SceneObject receiver, SceneObject other) =>
        SendToObject(receiver, other, static (c, o) => c.OnTouchBegin(o), "touch begin");

    private void SendToObject(SceneObject receiver, SceneObject other, Action<Component, SceneObject> send, string phase)
    {
        IReadOnlyList<Component> list = receiver.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            // Tested just before each call, because an earlier handler may have disabled or
            // destroyed this component. Being live does not require "started", so an event can
            // arrive before OnStarted.
            if (c.IsLive && !c.IsDestroyed)
            {
                try
                {
                    send(c, other);
                }
                catch (Exception e)
                {
                    // Caught per component, so the remaining ones still get the event.
                    Report(c, phase, e);
                }
            }
        }
    }
}
