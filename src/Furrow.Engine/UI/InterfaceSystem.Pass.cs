using Furrow.Engine.Core;

namespace Furrow.Engine.UI;

// The immediate-mode interface pass: every running interface component draws and reads its controls.
public sealed partial class InterfaceSystem
{
    private static readonly Predicate<InterfaceComponent> IsGone = c => c.IsDestroyed;

    private readonly List<InterfaceComponent> _passComponents = [];

    void IRuntimeSystem.ComponentAdded(Component c)
    {
        if (c is InterfaceComponent ic)
        {
            _passComponents.Add(ic);
        }
    }

    /// <summary>Runs the pass (the host calls it after drawing); one component that fails is logged and the rest go on.</summary>
    public void RunPass(ImmediateInterface ui)
    {
        _passComponents.RemoveAll(IsGone);
        // Components added during the pass wait for the next one.
        int count = _passComponents.Count;
        for (int i = 0; i < count && i < _passComponents.Count; i++)
        {
            InterfaceComponent c = _passComponents[i];
            if (c.IsRunning && !c.IsDestroyed)
            {
                try
                {
                    c.OnInterface(ui);
                }
                catch (Exception e)
                {
                    _runtime.Report(c, "interface", e);
                }
            }
        }
    }
}
