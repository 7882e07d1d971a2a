/*
 * Carries components through their life cycle: Register files a new one in the lists for the steps
 * it has and wakes it at once or queues it, and RunStarts later runs Start once it is awake,
 * active and enabled. The fixed, update and late passes skip a component until its started flag is
 * set. Flags on the component record which callbacks have run, so creation, activation and
 * enabling can overlap without repeating one. Destruction runs the closing callbacks and marks
 * objects dead, but the step lists shrink only in Compact, so a pass can walk them by index while
 * callbacks create or destroy objects.
 */
using System.Runtime.CompilerServices;

namespace Shredline.Engine;

/// <summary>
/// The live objects of a running game: every component in creation order, the per-step lists, the
/// pending creation, start and destroy work, and the routine and timer schedulers.
/// One world belongs to one <see cref="GameHost"/>; <see cref="Current"/> is the host's world while it runs.
/// </summary>
public sealed class World
{
    private readonly List<Component> all = new(1024);
    private readonly List<Component> fixedList = new(256);
    private readonly List<Component> updateList = new(512);
    private readonly List<Component> lateList = new(64);
    private readonly List<Component> pendingAwake = new(256);
    private readonly List<Component> pendingStart = new(256);
    private readonly List<EngineObject> pendingDestroy = new(64);
    /// <summary>
    /// Spare lists for RefreshActive. A callback may activate another object and re-enter it, so
    /// each nested call needs a list of its own.
    /// </summary>
    private readonly Stack<List<Component>> listPool = new();
    /// <summary>
    /// Number of open deferral scopes; above zero, new components go to pendingAwake instead of
    /// waking.
    /// </summary>
    private int deferAwakeDepth;
    private int nextOrder;
    private bool anyDestroyed;

    internal World()
    {
        Scenes = new SceneSystem(this);
        Routines = new RoutineScheduler(this);
        Timers = new TimerScheduler();
    }

    public static World? Current => GameHost.Current?.World;

    internal static World Require() => Current ?? throw new InvalidOperationException("No game host is running; create a GameHost first.");

    public SceneSystem Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TimerScheduler Timers { get; }

    /// <summary>Number of live components (transforms included).</summary>
    public int ComponentCount => all.Count;

    // ---------- creation ----------

    internal void Register(Component c)
    {
        c.order = nextOrder++;
        all.Add(c);
        if (c.traits.HasFixedUpdate) fixedList.Add(c);
        if (c.traits.HasUpdate) updateList.Add(c);
        if (c.traits.HasLateUpdate) lateList.Add(c);
        QueueStart(c);
        // A component on an inactive object gets neither branch when nothing is deferred;
        // RefreshActive wakes it when the object becomes active.
        if (deferAwakeDepth > 0 || c.GameObject.scene.IsBuilding) pendingAwake.Add(c);
        else if (c.GameObject.ActiveInHierarchy) AwakeAndEnable(c);
    }

    /// <summary>While the returned scope is open, creation steps of new components wait; they run in creation order when it closes.</summary>
    internal DeferredAwakeScope BeginDeferredAwake()
    {
        deferAwakeDepth++;
        return new DeferredAwakeScope(this);
    }

    internal void EndDeferredAwake()
    {
        // Scopes nest, and only closing the outermost one drains the queue: with two open, the
        // first close takes the depth from 2 to 1 and returns.
        if (--deferAwakeDepth > 0) return;
        // Creation steps may create further objects; those run at once (depth is 0 again).
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            // State is checked now, not when queued, because earlier callbacks may have destroyed,
            // woken or deactivated this component. One on an inactive object is dropped here and
            // wakes through RefreshActive.
            if (!c.IsDestroyed && !c.awoken && c.GameObject.ActiveInHierarchy) AwakeAndEnable(c);
        }
        pendingAwake.Clear();
    }

    internal readonly struct DeferredAwakeScope(World world) : IDisposable
    {
        public void Dispose() => world.EndDeferredAwake();
    }

    private void AwakeAndEnable(Component c)
    {
        if (!c.awoken)
        {
            // Set before the call, so an Awake that throws or leads back here does not run a
            // second time.
            c.awoken = true;
            Safe(c, Step.Awake);
        }
        // Awake may have disabled, deactivated or destroyed the component, or already caused its
        // OnEnable, so all of that is checked again. The enabledCalled flag keeps OnEnable and
        // OnDisable strictly paired.
        if (c.Enabled && !c.enabledCalled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.enabledCalled = true;
            Safe(c, Step.OnEnable);
        }
    }

    // ---------- activation ----------

    internal void RefreshActive(GameObject root)
    {
        var list = listPool.Count > 0 ? listPool.Pop() : new List<Component>(16);
        bool parentActive = root.Transform.Parent is null || root.Transform.Parent.GameObject.activeInHierarchy;
        Propagate(root, parentActive, list);
        // Steps run after all flags are settled, so a callback sees the final hierarchy.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            // Read again because a callback earlier in this loop may have switched the object once
            // more.
            bool active = c.GameObject.ActiveInHierarchy;
            if (active)
            {
                QueueStart(c);
                if (deferAwakeDepth > 0 || c.GameObject.scene.IsBuilding)
                {
                    // While deferred, a component that never woke joins the queue once; one that
                    // is already awake does not wait and gets its OnEnable straight away.
                    if (!c.awoken) { if (!pendingAwake.Contains(c)) pendingAwake.Add(c); continue; }
                    if (c.Enabled && !c.enabledCalled) { c.enabledCalled = true; Safe(c, Step.OnEnable); }
                }
                else AwakeAndEnable(c);
            }
            else
            {
                if (c.enabledCalled) { c.enabledCalled = false; Safe(c, Step.OnDisable); }
            }
        }
        list.Clear();
        listPool.Push(list);
        // Routines end when their object goes inactive, after the OnDisable callbacks have run.
        // Timers are not cancelled here, only on destruction.
        if (!root.ActiveInHierarchy) KillHostedWork(root);
    }

    /// <summary>
    /// Settles the activeInHierarchy flag from the top down and collects components only where it
    /// flipped. Switching on a child under an inactive parent leaves the flag false, so nothing is
    /// collected and no callback runs.
    /// </summary>
    private static void Propagate(GameObject go, bool parentActive, List<Component> changedComponents)
    {
        bool now = parentActive && go.ActiveSelf;
        bool changed = now != go.activeInHierarchy;
        go.activeInHierarchy = now;
        if (changed)
            foreach (var c in go.ComponentList) changedComponents.Add(c);
        for (int i = 0; i < go.Transform.ChildCount; i++) Propagate(go.Transform.GetChild(i).GameObject, now, changedComponents);
    }

    private void KillHostedWork(GameObject go)
    {
        foreach (var c in go.ComponentList) Routines.StopAll(c);
        for (int i = 0; i < go.Transform.ChildCount; i++) KillHostedWork(go.Transform.GetChild(i).GameObject);
    }

    /// <summary>
    /// Brings the callbacks in line after a component's own enabled switch. On an inactive object
    /// nothing happens, since RefreshActive looks at Enabled when the object comes back. Unlike
    /// deactivation, disabling stops no routines here.
    /// </summary>
    internal void RefreshEnabled(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) QueueStart(c);
        if (!c.awoken) return; // waits for its creation step
        if (c.Enabled && !c.enabledCalled) { c.enabledCalled = true; Safe(c, Step.OnEnable); }
        else if (!c.Enabled && c.enabledCalled) { c.enabledCalled = false; Safe(c, Step.OnDisable); }
    }

    // ---------- destruction ----------

    internal void ScheduleDestroy(EngineObject obj)
    {
        if (obj is Component comp)
        {
            // A transform cannot go without its object, so destroying it means destroying the
            // whole object.
            if (comp is Transform) { ScheduleDestroy(comp.GameObject); return; }
            if (comp.pendingDestroy) return;
            comp.pendingDestroy = true;
        }
        // A game object may be queued twice; DestroyNow returns early on the second entry.
        pendingDestroy.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj is GameObject go) DestroyGameObject(go, detach: true);
        else if (obj is Transform t) DestroyGameObject(t.GameObject, detach: true);
        else if (obj is Component c) DestroyComponent(c);
    }

    /// <summary>
    /// Destroys the subtree depth first, so children are gone before their parent's own callbacks
    /// run. Only the top object is detached: children keep their links, which leaves the child
    /// lists intact while they are walked backwards.
    /// </summary>
    private void DestroyGameObject(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyGameObject(go.Transform.GetChild(i).GameObject, detach: false);
        var comps = go.ComponentList;
        // A separate pass, so every enabled component of this object has had OnDisable before the
        // first OnDestroy, and siblings still exist during it.
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c.enabledCalled) { c.enabledCalled = false; Safe(c, Step.OnDisable); }
        }
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            // A component that never had Awake gets no OnDestroy either.
            if (c.awoken) Safe(c, Step.OnDestroy);
            Routines.StopAll(c);
            Timers.CancelAll(c);
            c.IsDestroyed = true;
        }
        if (detach) go.Transform.DetachForDestroy();
        go.activeInHierarchy = false;
        go.IsDestroyed = true;
        anyDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledCalled) { c.enabledCalled = false; Safe(c, Step.OnDisable); }
        if (c.awoken) Safe(c, Step.OnDestroy);
        Routines.StopAll(c);
        Timers.CancelAll(c);
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
        anyDestroyed = true;
    }

    /// <summary>Step 8: pending destroys happen and destroyed objects leave the lists.</summary>
    internal void FlushDestroyed()
    {
        // The count is read on each turn, so destroys scheduled by these callbacks are carried out
        // in the same flush.
        for (int i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
        Compact();
    }

    /// <summary>
    /// Must not run inside a pass: RunList and RunStarts fix their count up front, and removing
    /// entries would shift or cut off what they have yet to visit. RemoveAll keeps the remaining
    /// components in creation order.
    /// </summary>
    internal void Compact()
    {
        if (!anyDestroyed) return;
        anyDestroyed = false;
        all.RemoveAll(IsDead);
        fixedList.RemoveAll(IsDead);
        updateList.RemoveAll(IsDead);
        lateList.RemoveAll(IsDead);
        pendingStart.RemoveAll(IsDead);
        Routines.Compact();
    }

    private static readonly Predicate<Component> IsDead = static c => c.IsDestroyed;

    // ---------- frame passes ----------

    /// <summary>
    /// Puts a component that has not started on the start list. Components on inactive objects or
    /// disabled ones leave the list at the next start pass and come back when activated or enabled,
    /// so the pass only ever looks at components that may start.
    /// </summary>
    private void QueueStart(Component c)
    {
        if (c.started || c.queuedForStart) return;
        c.queuedForStart = true;
        pendingStart.Add(c);
    }

    /// <summary>Runs Start on components that are ready for it.</summary>
    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Callbacks may append to the list, so only the first n entries are visited. Those that
        // must wait are packed to the front at kept, which never passes i and so overwrites no
        // unread entry.
        int n = pendingStart.Count;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed) continue;
            if (c.awoken && c.IsActiveAndEnabled)
            {
                c.queuedForStart = false;
                // Set before Start runs, so a Start that throws is not repeated and QueueStart
                // ignores the component from here on.
                c.started = true;
                Safe(c, Step.Start);
            }
            else if (!c.awoken && c.GameObject.ActiveInHierarchy && c.Enabled)
            {
                // Active but its creation step is still deferred: keep it for the next pass.
                pendingStart[kept++] = c;
            }
            else c.queuedForStart = false;
        }
        // keep the ones still waiting and any added during this pass
        int added = pendingStart.Count - n;
        // With n = 5, two kept and one added, the entry at index 5 moves to index 2, and the three
        // entries from index 3 on are removed.
        for (int i = 0; i < added; i++) pendingStart[kept + i] = pendingStart[n + i];
        pendingStart.RemoveRange(kept + added, pendingStart.Count - kept - added);
    }

    internal void RunFixedUpdate() => RunList(fixedList, Step.FixedUpdate);

    internal void RunUpdate() => RunList(updateList, Step.Update);

    internal void RunLateUpdate() => RunList(lateList, Step.LateUpdate);

    private static void RunList(List<Component> list, Step step)
    {
        // Components created during the pass lie beyond n and wait for the next one; they would
        // not have started yet anyway.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.started && c.IsActiveAndEnabled) Safe(c, step);
        }
    }

    /// <summary>
    /// Reaches awake components even when they are disabled or inactive. When quit is true, paused
    /// is ignored.
    /// </summary>
    internal void Broadcast(bool quit, bool paused)
    {
        int n = all.Count;
        for (int i = 0; i < n; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || !c.awoken) continue;
            if (quit && c.traits.HasQuit) Safe(c, Step.Quit);
            else if (!quit && c.traits.HasPause) Safe(c, paused ? Step.Pause : Step.Resume);
        }
    }

    internal enum Step { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, Pause, Resume, Quit }

    /// <summary>
    /// Keeps one component's exception from stopping the pass or leaving a destroy half done: it is
    /// logged with type, step and object name, and the caller carries on.
    /// </summary>
    private static void Safe(Component c, Step step)
    {
        try
        {
            c.RunStep(step);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.{step} on '{c.Name}'");
        }
    }

    // ---------- search ----------

    internal T? FindFirst<T>(bool includeInactive) where T : Component
    {
        // The list is in creation order, so the oldest match wins. Components already scheduled
        // for destruction themselves are passed over.
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is T t && !t.IsDestroyed && !t.pendingDestroy && (includeInactive || t.IsActiveAndEnabled)) return t;
        }
        return null;
    }

    // ---------- scene singletons ----------

    private Component?[] singletons = new Component?[64];
    /// <summary>
    /// Shared by all worlds, so a type has the same slot number in each of them; the slots
    /// themselves belong to one world. The increment is atomic because types may get their number
    /// on different threads.
    /// </summary>
    private static int singletonKinds;

    private static class SingletonKind<T> where T : Component
    {
        public static readonly int Index = Interlocked.Increment(ref singletonKinds) - 1;
    }

    /// <summary>The first live, active component of type T, cached in this world until it is destroyed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T? Singleton<T>() where T : Component
    {
        int kind = SingletonKind<T>.Index;
        var cache = singletons;
        // The unchecked cast holds because a slot belongs to one T and only FindSingleton<T> fills
        // it. A cached component is returned even if it has since been disabled; an empty slot
        // leads to a new search on each call.
        if ((uint)kind < (uint)cache.Length && cache[kind] is { IsDestroyed: false } cached)
            return Unsafe.As<T>(cached);
        return FindSingleton<T>(kind);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T? FindSingleton<T>(int kind) where T : Component
    {
        var found = FindFirst<T>(includeInactive: false);
        // Grows to at least twice the length: kind 64 with 64 slots gives 128, while kind 200
        // gives 201.
        if (kind >= singletons.Length) Array.Resize(ref singletons, Math.Max(kind + 1, singletons.Length * 2));
        singletons[kind] = found;
        return found;
    }

    internal List<T> FindAll<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        for (int i = 0; i < all.Count; i++)
            if (all[i] is T t && !t.IsDestroyed && (includeInactive || t.IsActiveAndEnabled)) list.Add(t);
        return list;
    }

    internal GameObject? FindObject(string name, bool includeInactive)
    {
        for (int i = 0; i < all.Count; i++)
        {
            // Objects are found through their transforms, so each is tested once, in creation
            // order.
            if (all[i] is Transform t && !t.IsDestroyed && t.GameObject.Name == name && (includeInactive || t.GameObject.ActiveInHierarchy))
                return t.GameObject;
        }
        return null;
    }
}
