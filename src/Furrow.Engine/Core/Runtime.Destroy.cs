namespace Furrow.Engine.Core;

// Destroying objects and components: at the end of the frame, or at once; the event lists forget the destroyed.
public sealed partial class Runtime
{
    /// <summary>Destroys an object with everything under it at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || !o.Exists)
        {
            return;
        }
        MarkPending(o);
        _toDestroy.Add(o);
    }

    private static void MarkPending(SceneObject o)
    {
        o.IsDestroyPending = true;
        for (int i = 0; i < o.Children.Count; i++)
        {
            MarkPending(o.Children[i]);
        }
    }

    /// <summary>Removes a single component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is not null && !c.IsDestroyed && !_componentsToDestroy.Contains(c))
        {
            _componentsToDestroy.Add(c);
        }
    }

    /// <summary>Destroys an object with everything under it at once.</summary>
    public void DestroyNow(SceneObject? o)
    {
        if (o is null || o.IsDestroyed)
        {
            return;
        }
        TearDown(o);
        if (o.Parent is not null)
        {
            o.DetachFromParent();
        }
        else
        {
            RemoveRoot(o);
        }
    }

    private void TearDown(SceneObject o)
    {
        for (int i = o.Children.Count - 1; i >= 0; i--)
        {
            TearDown(o.Children[i]);
        }
        for (int i = 0; i < o.Components.Count; i++)
        {
            DestroyComponent(o.Components[i]);
        }
        o.IsDestroyed = true;
        o.IsDestroyPending = false;
        o.InScene = false;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        Disable(c);
        if (c.IsCreated)
        {
            try
            {
                c.OnDestroyed();
            }
            catch (Exception e)
            {
                Report(c, "destroyed", e);
            }
        }
        c.IsDestroyed = true;
        Routines.StopAll(c);
    }

    private void ProcessDestroys()
    {
        for (int i = 0; i < _componentsToDestroy.Count; i++)
        {
            Component c = _componentsToDestroy[i];
            DestroyComponent(c);
            c.Object.RemoveComponent(c);
        }
        _componentsToDestroy.Clear();
        // Destroying can ask for more destroys; take them in the same frame.
        for (int i = 0; i < _toDestroy.Count; i++)
        {
            DestroyNow(_toDestroy[i]);
        }
        bool any = _toDestroy.Count > 0;
        _toDestroy.Clear();
        if (any)
        {
            CompactEventLists();
        }
    }

    private void CompactEventLists()
    {
        _frameList.RemoveAll(IsGone);
        _afterFrameList.RemoveAll(IsGone);
        _stepList.RemoveAll(IsGone);
        Routines.DropDestroyed();
    }
}
