namespace Vornak.Platform;

public sealed partial class Engine
{
    List<Behaviour> pendingStarts = new();
    List<Behaviour> startsNow = new();
    readonly List<Contact> contactPool = new();
    readonly List<Behaviour> contactTargets = new();
    readonly List<(bool focus, bool pending)> focusEvents = new();
    double physicsAccumulator;
    bool inFrame;

    /// <summary>Where in its frame the engine is: a run's recording notes where the run began.</summary>
    public FramePhase phase { get; private set; }
    /// <summary>The behaviour whose frame step is running, during the frame steps.</summary>
    public Behaviour runningBehaviour { get; private set; }
    /// <summary>The clocks, the physics owed and the random source as this frame found them.</summary>
    public FrameStartState frameStart { get; private set; }
    /// <summary>The same as the last frame left them (a run begun between frames begins from here).</summary>
    public FrameStartState frameEnd { get; private set; }
    /// <summary>Called once after the next frame's pointer phase, then dropped (a replay starts its run there).</summary>
    public Action afterPointerPhase;

    /// <summary>The engine's state between frames now.</summary>
    public FrameStartState stateNow => new()
    {
        time = time.timeAsDouble, unscaledTime = time.unscaledTimeAsDouble, timeScale = time.timeScale,
        physicsOwed = physicsAccumulator, seed = random.seed, draws = random.draws,
    };

    /// <summary>Puts the engine where a recorded frame found it.</summary>
    public void Restore(in FrameStartState s)
    {
        time.Restore(s.time, s.unscaledTime, s.timeScale);
        physicsAccumulator = s.physicsOwed;
        random.Restore(s.seed, s.draws);
    }

    /// <summary>Physics steps run in the last frame (for tests and the benchmark).</summary>
    public int lastPhysicsSteps { get; private set; }

    /// <summary>UI pointer handling (<see cref="AttachUI"/>); runs after physics, before the frame steps.</summary>
    Action<Engine> pointerPhase;

    /// <summary>The host reports a focus change; it reaches the behaviours at the top of the next frame.</summary>
    public void SetFocus(bool focus)
    {
        input.observer?.Focus(focus);
        focusEvents.Add((focus, true));
    }

    /// <summary>One frame of the contract, <paramref name="realDelta"/> seconds after the last one.</summary>
    public void Frame(float realDelta)
    {
        inFrame = true;
        frameStart = stateNow;
        time.BeginFrame(realDelta);
        input.Latch();
        DispatchFocus();

        phase = FramePhase.Starts;
        RunStarts();
        phase = FramePhase.Physics;
        RunPhysics();
        phase = FramePhase.Pointer;
        pointerPhase?.Invoke(this);
        if (afterPointerPhase is { } after)
        {
            afterPointerPhase = null;
            after();
        }

        phase = FramePhase.FrameSteps;
        int n = behaviours.Count;
        for (int i = 0; i < n && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if ((b.calls & Behaviour.CallPoints.Frame) == 0 || !b.started || !b.isActiveAndEnabled) continue;
            runningBehaviour = b;
            try { b.OnFrame(); }
            catch (Exception e) { log.CallPointFailed(b, "frame step", e); }
        }
        runningBehaviour = null;
        phase = FramePhase.Later;
        sequencer.Resume(WaitKind.NextFrame);
        n = behaviours.Count;
        for (int i = 0; i < n && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if ((b.calls & Behaviour.CallPoints.LateFrame) == 0 || !b.started || !b.isActiveAndEnabled) continue;
            try { b.OnLateFrame(); }
            catch (Exception e) { log.CallPointFailed(b, "late frame step", e); }
        }
        for (int i = 0; i < ticked.Count; i++)
        {
            try { ticked[i].Tick(this); }
            catch (Exception e) { log.CallPointFailed(ticked[i] as Component, "tick", e); }
        }

        backend?.Draw(this);
        sequencer.Resume(WaitKind.EndOfFrame);
        backend?.Present(this);

        FlushDestroys();
        inFrame = false;
        phase = FramePhase.Between;
        frameEnd = stateNow;
        if (reloadRequested) DoReload();
    }

    void DispatchFocus()
    {
        for (int k = 0; k < focusEvents.Count; k++)
        {
            bool f = focusEvents[k].focus;
            if (f == hasFocus) continue;
            hasFocus = f;
            if (!f) input.ReleaseAll();
            int n = behaviours.Count;
            for (int i = 0; i < n && i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (!b.created || !b.isActiveAndEnabled) continue;
                try { b.OnFocusChanged(f); }
                catch (Exception e) { log.CallPointFailed(b, "focus change", e); }
            }
        }
        focusEvents.Clear();
    }

    void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        // Swap so that objects made by a start step wait for the next frame's starts.
        (startsNow, pendingStarts) = (pendingStarts, startsNow);
        for (int i = 0; i < startsNow.Count; i++)
        {
            var b = startsNow[i];
            b.startQueued = false;
            if (b.started || b.gameObject == null || b.gameObject.destroyed) continue;
            if (!b.isActiveAndEnabled) { b.startQueued = true; pendingStarts.Add(b); continue; }
            b.started = true;
            sceneChanges++;
            try { b.OnStart(); }
            catch (Exception e) { log.CallPointFailed(b, "start step", e); }
        }
        startsNow.Clear();
    }

    void RunPhysics()
    {
        lastPhysicsSteps = 0;
        physicsAccumulator += time.deltaTime;
        while (physicsAccumulator >= GameClock.fixedDeltaTime - 1e-7)
        {
            if (lastPhysicsSteps == GameClock.maxPhysicsStepsPerFrame)
            {
                // A long hitch is dropped rather than owed forever.
                physicsAccumulator = 0;
                break;
            }
            physicsAccumulator -= GameClock.fixedDeltaTime;
            lastPhysicsSteps++;
            PhysicsStep();
        }
    }

    void PhysicsStep()
    {
        time.inPhysicsStep = true;
        int n = behaviours.Count;
        for (int i = 0; i < n && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if ((b.calls & Behaviour.CallPoints.PhysicsStep) == 0 || !b.started || !b.isActiveAndEnabled) continue;
            try { b.OnPhysicsStep(); }
            catch (Exception e) { log.CallPointFailed(b, "physics step", e); }
        }
        try { physics.Step(GameClock.fixedDeltaTime); }
        catch (Exception e) { log.Error($"physics world step: {e.GetType().Name}: {e.Message}"); }
        DispatchContacts();
        time.inPhysicsStep = false;
    }

    void DispatchContacts()
    {
        var begun = physics.TakeBegunContacts();
        for (int i = 0; i < begun.Count; i++)
        {
            var (a, b, trigger) = begun[i];
            if (a.gameObject.destroyed || b.gameObject.destroyed) continue;
            SendContact(a, b, trigger);
            SendContact(b, a, trigger);
        }
        begun.Clear();
    }

    void SendContact(Collider own, Collider other, bool trigger)
    {
        var contact = RentContact();
        contact.ownCollider = own;
        contact.otherCollider = other;
        contact.other = other.gameObject;
        var comps = own.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.started || !b.isActiveAndEnabled) continue;
            try
            {
                if (trigger) b.OnTriggerContact(contact);
                else b.OnCollisionContact(contact);
            }
            catch (Exception e) { log.CallPointFailed(b, trigger ? "trigger contact" : "collision contact", e); }
        }
    }

    int contactCursor;
    Contact RentContact()
    {
        // Contacts are only valid during their call; a small ring of them is reused.
        if (contactPool.Count < 32) { var c = new Contact(); contactPool.Add(c); return c; }
        contactCursor = (contactCursor + 1) % contactPool.Count;
        return contactPool[contactCursor];
    }

    /// <summary>The quit call point of every live behaviour; the host closes afterwards.</summary>
    public void RunQuit()
    {
        int n = behaviours.Count;
        for (int i = 0; i < n && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.created || !b.isActiveAndEnabled) continue;
            try { b.OnQuit(); }
            catch (Exception e) { log.CallPointFailed(b, "quit", e); }
        }
    }
}

public enum FramePhase { Between, Starts, Physics, Pointer, FrameSteps, Later }

/// <summary>What a frame depends on from the engine besides its input and duration.</summary>
public struct FrameStartState
{
    public double time, unscaledTime, physicsOwed;
    public float timeScale;
    public int seed;
    public long draws;
}
