using System.Reflection;

namespace Ondravel.Engine.Physics;

/// <summary>
/// Hands physics contacts to the components of an entity that listen for them (<see cref="ICollisionListener"/>,
/// <see cref="ITriggerListener"/>). Physics sends thousands of these a step, so components that would ignore a
/// callback are skipped by the bits of their type, and a lone listener is called without copying the component
/// list (the copy only guards a walk that a callback could change). A callback that throws is logged with the
/// component and entity, and the others still hear.
/// </summary>
internal static class ContactDelivery
{
    public static ContactCallbacks CallbackFor(bool trigger, ContactPhase phase) => (trigger, phase) switch
    {
        (false, ContactPhase.Enter) => ContactCallbacks.CollisionEnter,
        (false, ContactPhase.Stay) => ContactCallbacks.CollisionStay,
        (false, _) => ContactCallbacks.CollisionExit,
        (true, ContactPhase.Enter) => ContactCallbacks.TriggerEnter,
        (true, ContactPhase.Stay) => ContactCallbacks.TriggerStay,
        _ => ContactCallbacks.TriggerExit,
    };

    /// <summary>Every contact callback that some live component of <paramref name="entity"/> has.</summary>
    public static ContactCallbacks Listeners(Entity entity) => Listeners(entity, out _);

    /// <summary>As <see cref="Listeners(Entity)"/>, with the one live component that listens when there is just one.</summary>
    private static ContactCallbacks Listeners(Entity entity, out Component? sole)
    {
        ContactCallbacks all = ContactCallbacks.None;
        sole = null;
        int listeners = 0;
        List<Component> components = entity.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsLive)
                continue;
            ContactCallbacks own = CallbacksOf(c);
            if (own == ContactCallbacks.None)
                continue;
            all |= own;
            sole = c;
            listeners++;
        }
        if (listeners != 1)
            sole = null;
        return all;
    }

    /// <summary>
    /// Who listens to <paramref name="collider"/>'s contacts: its entity's live components and, when its body is on
    /// another entity, that entity's. Kept on the collider until a component there goes live or stops, so a step
    /// does not walk every entity's components again.
    /// </summary>
    public static ContactCallbacks ListenersOf(Collider collider, RigidBody? body)
    {
        Entity entity = collider.Entity;
        Entity? bodyEntity = body is not null && body.Entity != entity ? body.Entity : null;
        if (collider.ListensVersion == entity.LiveVersion && ReferenceEquals(collider.ListensBodyEntity, bodyEntity)
            && (bodyEntity is null || collider.ListensBodyVersion == bodyEntity.LiveVersion))
            return collider.Listens;
        ContactCallbacks listens = Listeners(entity, out Component? sole);
        if (bodyEntity is not null)
        {
            listens |= Listeners(bodyEntity);
            sole = null;
        }
        collider.Listens = listens;
        collider.SoleListener = sole;
        collider.ListensVersion = entity.LiveVersion;
        collider.ListensBodyEntity = bodyEntity;
        collider.ListensBodyVersion = bodyEntity?.LiveVersion ?? -1;
        return listens;
    }

    /// <summary>Whether a live component of <paramref name="entity"/> has one of the <paramref name="callbacks"/>.</summary>
    public static bool ListensTo(Entity entity, ContactCallbacks callbacks) => (Listeners(entity) & callbacks) != 0;

    public static void SendCollision(Entity entity, ContactPhase phase, Collision collision) =>
        Send(entity, phase, collision, null, CallbackFor(false, phase));

    public static void SendTrigger(Entity entity, ContactPhase phase, ColliderBase other) =>
        Send(entity, phase, null, other, CallbackFor(true, phase));

    /// <summary>
    /// Sends to the entity of <paramref name="self"/>, which is also its body's: straight to its one listener when
    /// nothing on the entity went live or stopped since that was found (the usual case, and a step sends thousands),
    /// else through the walk of its components.
    /// </summary>
    public static void SendToOwnEntity(Collider self, ContactPhase phase, Collision? collision, ColliderBase? other)
    {
        Entity entity = self.Entity;
        ContactCallbacks wanted = CallbackFor(collision is null, phase);
        Component? sole = self.SoleListener;
        if (sole is not null && self.ListensVersion == entity.LiveVersion && self.ListensBodyEntity is null)
        {
            if ((CallbacksOf(sole) & wanted) != 0)
                Deliver(sole, phase, collision, other);
            return;
        }
        Send(entity, phase, collision, other, wanted);
    }

    private static void Send(Entity entity, ContactPhase phase, Collision? collision, ColliderBase? other, ContactCallbacks wanted)
    {
        List<Component> all = entity.ComponentList;
        Component? first = null;
        int listeners = 0;
        for (int i = 0; i < all.Count; i++)
        {
            Component c = all[i];
            if (c.IsLive && (CallbacksOf(c) & wanted) != 0)
            {
                first ??= c;
                listeners++;
            }
        }
        if (listeners == 0)
            return;
        if (listeners == 1)
        {
            Deliver(first!, phase, collision, other);
            return;
        }
        List<Component> components = PooledList<Component>.Rent();
        foreach (Component c in all)
        {
            if ((CallbacksOf(c) & wanted) != 0)
                components.Add(c);
        }
        foreach (Component c in components)
        {
            if (c.IsLive)
                Deliver(c, phase, collision, other);
        }
        PooledList<Component>.Return(components);
    }

    /// <summary>
    /// For the allocation tools: when set, each callback that allocated is reported with the bytes it allocated,
    /// counted by <see cref="ProbeBytes"/>.
    /// </summary>
    internal static Action<Component, long>? Probe;

    internal static Func<long> ProbeBytes = GC.GetAllocatedBytesForCurrentThread;

    /// <summary>A trigger callback straight to a listener found earlier (its entity's walk skipped).</summary>
    public static void DeliverTrigger(Component c, ContactPhase phase, ColliderBase other) => Deliver(c, phase, null, other);

    private static void Deliver(Component c, ContactPhase phase, Collision? collision, ColliderBase? other)
    {
        if (Probe is null)
        {
            Run(c, phase, collision, other);
            return;
        }
        long before = ProbeBytes();
        Run(c, phase, collision, other);
        long bytes = ProbeBytes() - before;
        if (bytes != 0)
            Probe(c, bytes);
    }

    /// <summary>The one runner of every contact callback: a collision when <paramref name="collision"/> is given, else a trigger.</summary>
    private static void Run(Component c, ContactPhase phase, Collision? collision, ColliderBase? other)
    {
        try
        {
            if (collision is not null)
            {
                var listener = (ICollisionListener)c;
                switch (phase)
                {
                    case ContactPhase.Enter: listener.OnCollisionEnter(collision); break;
                    case ContactPhase.Stay: listener.OnCollisionStay(collision); break;
                    default: listener.OnCollisionExit(collision); break;
                }
            }
            else
            {
                var listener = (ITriggerListener)c;
                switch (phase)
                {
                    case ContactPhase.Enter: listener.OnTriggerEnter(other!); break;
                    case ContactPhase.Stay: listener.OnTriggerStay(other!); break;
                    default: listener.OnTriggerExit(other!); break;
                }
            }
        }
        catch (Exception e)
        {
            c.Report(e, (collision is not null ? "OnCollision" : "OnTrigger") + phase);
        }
    }

    /// <summary>The callbacks a component type has, as <see cref="ComponentTypeInfo.ListenerBits"/> keeps them.</summary>
    public static int ListenerBitsOf(Type type) => (int)Implemented(type);

    public static ContactCallbacks CallbacksOf(Component c)
    {
        ComponentTypeInfo info = c.TypeInfo;
        if (info.ListenerBits < 0)
            info.ListenerBits = (int)Implemented(c.GetType());
        return (ContactCallbacks)info.ListenerBits;
    }

    /// <summary>The callbacks <paramref name="type"/> implements itself (an interface's empty default is not one).</summary>
    private static ContactCallbacks Implemented(Type type)
    {
        ContactCallbacks bits = ContactCallbacks.None;
        if (typeof(ICollisionListener).IsAssignableFrom(type))
        {
            bits |= Own(type, typeof(ICollisionListener), nameof(ICollisionListener.OnCollisionEnter), ContactCallbacks.CollisionEnter)
                | Own(type, typeof(ICollisionListener), nameof(ICollisionListener.OnCollisionStay), ContactCallbacks.CollisionStay)
                | Own(type, typeof(ICollisionListener), nameof(ICollisionListener.OnCollisionExit), ContactCallbacks.CollisionExit);
        }
        if (typeof(ITriggerListener).IsAssignableFrom(type))
        {
            bits |= Own(type, typeof(ITriggerListener), nameof(ITriggerListener.OnTriggerEnter), ContactCallbacks.TriggerEnter)
                | Own(type, typeof(ITriggerListener), nameof(ITriggerListener.OnTriggerStay), ContactCallbacks.TriggerStay)
                | Own(type, typeof(ITriggerListener), nameof(ITriggerListener.OnTriggerExit), ContactCallbacks.TriggerExit);
        }
        return bits;
    }

    private static ContactCallbacks Own(Type type, Type listener, string method, ContactCallbacks bit)
    {
        InterfaceMapping map = type.GetInterfaceMap(listener);
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.InterfaceMethods[i].Name == method)
                return map.TargetMethods[i].DeclaringType == listener ? ContactCallbacks.None : bit;
        }
        return ContactCallbacks.None;
    }
}
