using Ondravel.Engine.Logging;

namespace Ondravel.Engine.UI;

/// <summary>Finds who handles an event and sends it: to every live component of the handling entity.</summary>
internal static class ExecuteEvents
{
    /// <summary>The nearest entity, from <paramref name="start"/> up, with a live component that handles <typeparamref name="T"/>.</summary>
    internal static Entity? GetHandler<T>(Entity? start) where T : class
    {
        for (Transform? t = start?.Transform; t is not null; t = t.Parent)
        {
            Entity e = t.Entity;
            if (!e.ActiveInHierarchy)
                continue;
            foreach (Component c in e.ComponentList)
            {
                if (c is T && c.IsActiveAndEnabled && (c is not IEventFilter filter || filter.Handles<T>()))
                    return e;
            }
        }
        return null;
    }

    /// <summary>Sends the event to the handlers on <paramref name="target"/>; false when it has none.</summary>
    internal static bool Execute<T>(Entity? target, PointerEventData data, Action<T, PointerEventData> send) where T : class
    {
        if (target is null || !target.IsAlive() || !target.ActiveInHierarchy)
            return false;
        List<Component> components = PooledList<Component>.Rent();
        components.AddRange(target.ComponentList);
        bool handled = false;
        foreach (Component c in components)
        {
            if (c is not T handler || !c.IsActiveAndEnabled || (c is IEventFilter filter && !filter.Handles<T>()))
                continue;
            handled = true;
            try
            {
                send(handler, data);
            }
            catch (Exception e)
            {
                Log.Error(typeof(T).Name + " of " + c.GetType().Name + " on \"" + target.Name + "\" failed: " + e);
            }
        }
        PooledList<Component>.Return(components);
        return handled;
    }

    /// <summary>Sends the event to the nearest handler from <paramref name="start"/> up; returns that entity.</summary>
    internal static Entity? ExecuteHierarchy<T>(Entity? start, PointerEventData data, Action<T, PointerEventData> send) where T : class
    {
        Entity? handler = GetHandler<T>(start);
        if (handler is not null)
            Execute(handler, data, send);
        return handler;
    }
}
