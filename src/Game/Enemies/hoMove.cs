using System.Collections;
using System.Numerics;
using Vornhal.Engine;
using Vornhal.Engine.Services;

namespace Vornhal.Game.Enemies;

/// <summary>
/// Moves its object along a waypoint path, one tweened segment at a time, with stops and messages at
/// waypoints, four loop modes and walk and idle clips. It attacks too: on reaching waypoint index 2 it
/// launches <see cref="rocket"/> 5 units below itself, once a pass; an object named "tank" launches from
/// its muzzle 3 seconds later instead, again every 3 seconds while it stays there.
/// </summary>
public class hoMove : Component
{
    /// <summary>Whether <see cref="speed"/> is the whole path's duration or a speed.</summary>
    public enum TimeValue { time = 0, speed = 1 }

    /// <summary>What happens at the end of the path.</summary>
    public enum LoopType { none = 0, loop = 1, pingPong = 2, random = 3 }

    /// <summary>The path to follow.</summary>
    public PathManager? pathContainer;
    public PathType pathtype = PathType.Curved;
    /// <summary>Start moving when the component starts.</summary>
    public bool onStart;
    /// <summary>First travel from where the object stands to the first waypoint.</summary>
    public bool moveToPath;
    /// <summary>The path runs on from its last waypoint back to its first (the loop mode uses it).</summary>
    public bool closePath;
    public bool orientToPath;
    /// <summary>Tween the local position instead of the world position.</summary>
    public bool local;
    /// <summary>How far ahead on the path the object looks when oriented (a fraction of the path).</summary>
    public float lookAhead;
    /// <summary>Height added to every waypoint.</summary>
    public float sizeToAdd;
    /// <summary>Seconds to wait at each waypoint (0: no stop).</summary>
    public float[]? StopAtPoint;
    /// <summary>Messages per waypoint.</summary>
    public List<MessageOptions> _messages = new();
    public TimeValue timeValue = TimeValue.speed;
    /// <summary>Units per second, or the whole path's duration in seconds.</summary>
    public float speed = 5f;
    /// <summary>Easing of duration-based movement.</summary>
    public EaseType easetype = EaseType.Linear;
    public LoopType looptype = LoopType.loop;
    Transform[] waypoints = Array.Empty<Transform>();
    /// <summary>Index of the waypoint the object is at or has just left.</summary>
    public int currentPoint;
    bool repeat;
    public Axis lockAxis = Axis.None;
    public Axis lockPosition = Axis.None;
    /// <summary>Plays the walk and idle clips; found on the object or below it at start when not set.</summary>
    public Animation? anim;
    public AnimationClip? walkAnim;
    public AnimationClip? idleAnim;
    /// <summary>Cross-fade over 0.2 seconds instead of switching clips at once.</summary>
    public bool crossfade;
    /// <summary>The current position tween.</summary>
    public Tween? tween;
    Vector3[] wpPos = Array.Empty<Vector3>();
    TweenParms? tParms;
    PathPlug? plugPath;
    readonly RandomSource rand = new();
    int[] rndArray = Array.Empty<int>();
    int rndIndex;
    bool waiting;
    /// <summary>What the attack launches.</summary>
    public Template? rocket;
    /// <summary>The attack of this pass has been launched.</summary>
    public bool isFire;
    float originSpeed;
    // Grows with every Stop(), so a routine that called out (messages) can tell it was stopped meanwhile.
    int run;

    protected override void OnCreate()
    {
        // Seeded from the world, so a seeded run picks the same random orders.
        rand.Seed(unchecked((int)World.Random.NextUInt32()));
    }

    protected override void OnStart()
    {
        if (anim == null) anim = GetComponentInChildren<Animation>();
        if (onStart) StartMove();
        isFire = false;
        World.Log.Info(Name);
    }

    protected override void OnUpdate()
    {
        if (currentPoint != 2 || isFire) return;
        if (Name != "tank")
        {
            if (rocket != null) Spawn(rocket, Transform.Position + new Vector3(0f, -5f, 0f), Transform.Rotation);
        }
        else
        {
            World.Log.Info("hereee");
            StartRoutine(Attack());
        }
        isFire = true;
    }

    /// <summary>Begins following <see cref="pathContainer"/>.</summary>
    public void StartMove()
    {
        if (pathContainer == null || pathContainer.waypoints.Length == 0)
        {
            World.Log.Warn(Name + " has no path! Please set Path Container.");
            return;
        }
        waypoints = (Transform[])pathContainer.waypoints.Clone();
        originSpeed = speed;
        // A fresh start walks the path forwards from a waypoint that exists on it.
        repeat = false;
        currentPoint = Math.Clamp(currentPoint, 0, waypoints.Length - 1);
        if (StopAtPoint == null) StopAtPoint = new float[waypoints.Length];
        else if (StopAtPoint.Length < waypoints.Length)
        {
            var grown = new float[waypoints.Length];
            Array.Copy(StopAtPoint, grown, StopAtPoint.Length);
            StopAtPoint = grown;
        }
        if (_messages.Count > 0) InitializeMessageOptions();
        StartRoutine(Move());
    }

    /// <summary>Stops, takes <paramref name="newPath"/> and starts on its first waypoint.</summary>
    public void SetPath(PathManager newPath)
    {
        Stop();
        pathContainer = newPath;
        currentPoint = 0;
        StartMove();
    }

    /// <summary>Ends all movement and every routine of this mover, a pending launch included.</summary>
    public void Stop()
    {
        run++;
        StopAllRoutines();
        World.Tweens.Kill(GameObject);
        plugPath = null;
        tween = null;
        PlayIdle();
    }

    /// <summary>Stops and puts the object back on the first waypoint; it does not start moving.</summary>
    public void Reset()
    {
        Stop();
        currentPoint = 0;
        if (pathContainer != null && pathContainer.waypoints.Length > 0)
            Place(pathContainer.waypoints[0].Position + new Vector3(0f, sizeToAdd, 0f));
    }

    /// <summary>Holds the movement.</summary>
    public void Pause()
    {
        waiting = true;
        World.Tweens.Pause(GameObject);
        PlayIdle();
    }

    /// <summary>Continues the movement.</summary>
    public void Resume()
    {
        waiting = false;
        World.Tweens.Play(GameObject);
        PlayWalk();
    }

    /// <summary>Moves at <paramref name="value"/> units per second, or takes <paramref name="value"/> seconds for what was planned to take the starting value.</summary>
    public void ChangeSpeed(float value)
    {
        speed = value;
        if (tween == null) return;
        tween.TimeScale = timeValue == TimeValue.speed ? value / originSpeed : originSpeed / value;
    }

    /// <summary>The messages of waypoint <paramref name="waypointID"/>, grown first so that entry <paramref name="messageID"/> exists.</summary>
    public MessageOptions GetMessageOption(int waypointID, int messageID)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(waypointID);
        ArgumentOutOfRangeException.ThrowIfNegative(messageID);
        while (_messages.Count <= waypointID) _messages.Add(NewOption());
        var option = _messages[waypointID];
        while (option.message.Count <= messageID) AddMessageToOption(option);
        return option;
    }

    void InitWaypoints()
    {
        if (wpPos.Length != waypoints.Length) wpPos = new Vector3[waypoints.Length];
        for (int i = 0; i < waypoints.Length; i++) wpPos[i] = Raised(i);
    }

    Vector3 Raised(int waypoint) => waypoints[waypoint].Position + new Vector3(0f, sizeToAdd, 0f);

    void InitializeMessageOptions()
    {
        while (_messages.Count < waypoints.Length) _messages.Add(NewOption());
        while (_messages.Count > waypoints.Length) _messages.RemoveAt(_messages.Count - 1);
    }

    MessageOptions NewOption()
    {
        var option = new MessageOptions();
        AddMessageToOption(option);
        return option;
    }

    void AddMessageToOption(MessageOptions option)
    {
        option.message.Add("");
        option.type.Add(MessageOptions.ValueType.None);
        option.obj.Add(null);
        option.text.Add(null);
        option.num.Add(0f);
        option.vect2.Add(Vector2.Zero);
        option.vect3.Add(Vector3.Zero);
    }

    Tween CreateTween()
    {
        PlayWalk();
        plugPath = new PathPlug(wpPos, true, pathtype);
        if (orientToPath || lockAxis != Axis.None) plugPath.OrientToPath(lookAhead, lockAxis);
        if (lockPosition != Axis.None) plugPath.LockPosition(lockPosition);
        if (closePath) plugPath.ClosePath();
        tParms = new TweenParms().Prop(local ? "localPosition" : "position", plugPath).AutoKill(false).Paused(true).Loops(1);
        if (timeValue == TimeValue.speed) tParms.SpeedBased().Ease(EaseType.Linear);
        else tParms.Ease(easetype);
        var created = World.Tweens.To(GameObject, originSpeed, tParms);
        tween = created;
        if (speed != originSpeed) ChangeSpeed(speed);
        return created;
    }

    void Place(Vector3 position)
    {
        if (local) Transform.LocalPosition = position;
        else Transform.Position = position;
    }

    void PlayWalk() => PlayClip(walkAnim);

    void PlayIdle() => PlayClip(idleAnim);

    void PlayClip(AnimationClip? clip)
    {
        if (clip == null || anim == null) return;
        if (crossfade) anim.CrossFade(clip.Name, 0.2f);
        else anim.Play(clip.Name);
    }

    IEnumerator Move()
    {
        if (moveToPath) yield return MoveToPath();
        else
        {
            InitWaypoints();
            Place(wpPos[currentPoint]);
            if (orientToPath && currentPoint < wpPos.Length - 1) Transform.LookAt(wpPos[currentPoint + 1]);
        }
        if (looptype == LoopType.random) StartRoutine(Passes(atEnd: true));
        else
        {
            CreateTween();
            StartRoutine(Passes(atEnd: false));
        }
    }

    IEnumerator MoveToPath()
    {
        // Where the object stands, then up to three waypoints; the ones after the first only shape the curve.
        int n = Math.Max(2, Math.Min(waypoints.Length, 4));
        wpPos = new Vector3[n];
        wpPos[0] = local ? Transform.LocalPosition : Transform.Position;
        for (int i = 1; i < n; i++) wpPos[i] = Raised(i - 1);
        var t = CreateTween();
        if (t.IsPaused) t.Play();
        t.UsePartialPath(-1, 1);
        yield return t.WaitForCompletion();
        moveToPath = false;
        t.Kill();
        tween = null;
        currentPoint = 0;
        InitWaypoints();
    }

    // Where the current waypoint sits in this pass's points (the start of a pass, unless started mid-path).
    int PassIndex()
    {
        int i = looptype == LoopType.random ? rndIndex
            : looptype == LoopType.pingPong && repeat ? wpPos.Length - 1 - currentPoint
            : currentPoint;
        return Math.Clamp(i, 0, Math.Max(0, wpPos.Length - 1));
    }

    /// <summary>
    /// Pass after pass: along the waypoints, then what the end of the path does, until a path without a loop ends.
    /// One routine for all of them, so a looping mover makes none lap after lap. <paramref name="atEnd"/> begins
    /// with the end of a pass (the random order's first shuffle).
    /// </summary>
    IEnumerator Passes(bool atEnd)
    {
        while (true)
        {
            if (!atEnd)
            {
                int mine = run;
                isFire = false;
                bool waited = false;
                for (int p = PassIndex(); p < wpPos.Length - 1; p++)
                {
                    if (HasMessages(currentPoint)) StartRoutine(SendMessages(currentPoint));
                    if (run != mine) yield break;
                    if (StopAtPoint![currentPoint] > 0f)
                    {
                        yield return WaitDelay();
                        waited = true;
                    }
                    while (waiting)
                    {
                        yield return null;
                        waited = true;
                    }
                    var t = tween!;
                    PlayWalk();
                    t.Play();
                    t.UsePartialPath(p, p + 1);
                    yield return t.WaitForCompletion();
                    waited = true;

                    if (looptype == LoopType.pingPong && repeat) currentPoint--;
                    else if (looptype == LoopType.random) currentPoint = rndArray[++rndIndex];
                    else currentPoint++;
                }

                if (looptype == LoopType.none || looptype == LoopType.loop)
                {
                    if (HasMessages(currentPoint)) StartRoutine(SendMessages(currentPoint));
                    if (run != mine) yield break;
                    if (StopAtPoint![currentPoint] > 0f)
                    {
                        yield return WaitDelay();
                        waited = true;
                    }
                }
                // A path of one point has nothing to wait on: pass once a frame rather than without end.
                if (!waited) yield return null;
            }
            atEnd = false;

            // The end of the path.
            switch (looptype)
            {
                case LoopType.none:
                    tween?.Kill();
                    tween = null;
                    PlayIdle();
                    yield break;

                case LoopType.loop:
                    if (closePath && tween != null)
                    {
                        var t = tween;
                        t.Play();
                        PlayWalk();
                        t.UsePartialPath(currentPoint, -1);
                        yield return t.WaitForCompletion();
                    }
                    currentPoint = 0;
                    break;

                case LoopType.pingPong:
                    tween?.Kill();
                    tween = null;
                    if (!repeat)
                    {
                        repeat = true;
                        if (wpPos.Length != waypoints.Length) wpPos = new Vector3[waypoints.Length];
                        for (int i = 0; i < waypoints.Length; i++) wpPos[i] = Raised(waypoints.Length - 1 - i);
                    }
                    else
                    {
                        InitWaypoints();
                        repeat = false;
                    }
                    CreateTween();
                    break;

                case LoopType.random:
                    rndIndex = 0;
                    InitWaypoints();
                    tween?.Kill();
                    tween = null;
                    Shuffle();
                    CreateTween();
                    break;
            }
        }
    }

    IEnumerator WaitDelay()
    {
        tween?.Pause();
        PlayIdle();
        double until = Time.GameTimeExact + StopAtPoint![currentPoint];
        while (Time.GameTimeExact < until - 1e-9 && !waiting) yield return null;
    }

    // A waypoint with nothing to send makes no routine: a path of plain waypoints is passed without one each.
    bool HasMessages(int point)
    {
        if (_messages.Count != waypoints.Length || point < 0 || point >= _messages.Count) return false;
        var names = _messages[point].message;
        for (int i = 0; i < names.Count; i++) if (!string.IsNullOrEmpty(names[i])) return true;
        return false;
    }

    IEnumerator SendMessages(int point)
    {
        if (_messages.Count == waypoints.Length && point >= 0 && point < _messages.Count)
        {
            var option = _messages[point];
            for (int i = 0; i < option.message.Count; i++)
            {
                string name = option.message[i];
                if (string.IsNullOrEmpty(name)) continue;
                switch (i < option.type.Count ? option.type[i] : MessageOptions.ValueType.None)
                {
                    case MessageOptions.ValueType.None: GameObject.SendMessage(name); break;
                    case MessageOptions.ValueType.Object: GameObject.SendMessage(name, At(option.obj, i)); break;
                    case MessageOptions.ValueType.Text: GameObject.SendMessage(name, At(option.text, i)); break;
                    case MessageOptions.ValueType.Numeric: GameObject.SendMessage(name, At(option.num, i)); break;
                    case MessageOptions.ValueType.Vector2: GameObject.SendMessage(name, At(option.vect2, i)); break;
                    case MessageOptions.ValueType.Vector3: GameObject.SendMessage(name, At(option.vect3, i)); break;
                }
            }
        }
        yield break;
    }

    static T? At<T>(List<T> list, int i) => i < list.Count ? list[i] : default;

    void Shuffle()
    {
        int count = wpPos.Length;
        if (rndArray.Length != count) rndArray = new int[count];
        for (int i = 0; i < count; i++) rndArray[i] = i;
        for (int n = count; n >= 2; n--)
        {
            int k = rand.Range(0, n);
            (wpPos[n - 1], wpPos[k]) = (wpPos[k], wpPos[n - 1]);
            (rndArray[n - 1], rndArray[k]) = (rndArray[k], rndArray[n - 1]);
        }
        // The new order starts where the object stands, so a pass never begins with a jump.
        int first = rndArray[0];
        Vector3 firstPos = wpPos[0];
        for (int i = 0; i < count; i++)
        {
            if (rndArray[i] != currentPoint) continue;
            rndArray[i] = first;
            wpPos[0] = wpPos[i];
            wpPos[i] = firstPos;
        }
        rndArray[0] = currentPoint;
    }

    IEnumerator Attack()
    {
        yield return new WaitSeconds(3f);
        var muzzle = Transform.GetChild(0).GetChild(0);
        if (rocket != null) Spawn(rocket, muzzle.Position, Transform.Rotation);
        isFire = false;
    }
}
