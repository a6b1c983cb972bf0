/*
 * Runs a two-team crowd from a single component. OnStart reads the spawn lines and field width
 * from the scene's root objects and spawns the soldiers; OnUpdate then rebuilds the grid and moves
 * each soldier through Marching, Fallen, Frozen and back. A hit takes two steps: March picks a
 * target and triggers the animation, and the clip's event later calls OnFire, which may Topple
 * that target. Soldiers are added but never removed, so the list indices kept in Target and in the
 * grid stay valid.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Effects;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;

namespace Korvane.Desktop.Battle;

/// <summary>
/// Drives the battlefield sandbox: two crowds march through each other around the obstacles, soldiers passing an
/// enemy swing at it (the clip's "Fire" event throws sparks), some of the struck fall as ragdolls, lie still,
/// sink and stand up again at their own end. One component loops over all soldiers; nothing is allocated per frame.
/// </summary>
public sealed class BattlefieldSandboxDirector : Component
{
    public int count = 400;
    public int seed = 11;
    public float reach = 1.3f;
    public float fallChance = 0.12f;

    /// <summary>Set from the command line (--figures) before the scene loads.</summary>
    public static int? CountOverride { get; set; }

    private static readonly int MovementSpeed = Animator.StringToHash("MovementSpeed");
    private static readonly int IsFiring = Animator.StringToHash("IsFiring");
    private static readonly int Fire = Animator.StringToHash("Fire");
    private static readonly int AttackSpeed = Animator.StringToHash("AttackSpeed");

    private readonly List<Soldier> _soldiers = new();
    /// <summary>
    /// The cell size must not be smaller than reach, because the search looks only one cell beyond
    /// the soldier's own.
    /// </summary>
    private readonly SoldierGrid _grid = new(3f);
    private Template?[] _templates = new Template?[2];
    /// <summary>
    /// Indexed by team, 0 for blue and 1 for red. These values stand when the scene has no spawn
    /// marker of that name.
    /// </summary>
    private float[] _spawnZ = { -33f, 33f };
    private float _halfWidth = 13f;
    private RandomSource _random = new(1);
    private int _frozen;

    /// <summary>
    /// A running total that Recycle leaves alone, whereas Lying goes down again when a soldier
    /// stands up.
    /// </summary>
    public int Fallen { get; private set; }

    public int Standing => _soldiers.Count - Lying;

    public int Lying { get; private set; }

    public int Swings { get; private set; }

    private enum Phase
    {
        Marching,
        Fallen,
        Frozen,
    }

    private sealed class Soldier
    {
        public SceneObject Root = null!;
        public NavAgent Agent = null!;
        public Animator? Animator;
        public ParticleSystem? Sparks;
        public Rigidbody[] Bodies = Array.Empty<Rigidbody>();
        /// <summary>
        /// Local poses taken at spawn, in the same order as Bodies, so that Recycle can undo what
        /// the ragdoll did.
        /// </summary>
        public Vector3[] RestPositions = Array.Empty<Vector3>();
        public Quaternion[] RestRotations = Array.Empty<Quaternion>();
        public int Team;
        public Phase Phase;
        /// <summary>
        /// Seconds left in the Fallen or Frozen phase; unused while marching.
        /// </summary>
        public float Timer;
        public float Cooldown;
        public float Swing;
        /// <summary>
        /// Index into _soldiers of the enemy last swung at, or -1 for none.
        /// </summary>
        public int Target = -1;
        public Vector3 Goal;
        public bool Homeward;
    }

    protected override void OnStart()
    {
        _random = new RandomSource(seed);
        _templates[0] = Resources.Load<Template>("Templates/Battlefield/SoldierBlue");
        _templates[1] = Resources.Load<Template>("Templates/Battlefield/SoldierRed");
        foreach (var root in SceneObject.Scene.RootObjects)
        {
            if (root.Name == "BlueSpawn")
            {
                _spawnZ[0] = root.Transform.Position.Z;
            }
            else if (root.Name == "RedSpawn")
            {
                _spawnZ[1] = root.Transform.Position.Z;
            }
            else if (root.GetComponent<NavigationArea>() is { } area)
            {
                // Keeps soldiers 1.5 units inside each side edge: an area 29 wide gives 13.
                _halfWidth = (area.size.X * 0.5f) - 1.5f;
            }
        }
        var n = CountOverride ?? count;
        for (var i = 0; i < n; i++)
        {
            // Teams alternate, so an odd count gives blue one soldier more.
            Spawn(i % 2, 8f);
        }
    }

    private void Spawn(int team, float depth)
    {
        var template = _templates[team];
        if (template is null)
        {
            // A team whose template did not load simply gets no soldiers.
            return;
        }
        var root = template.Instantiate();
        // A depth of 8 spreads soldiers up to 4 units either side of their line, so blue at -33
        // lands between -37 and -29.
        var z = _spawnZ[team] + (team == 0 ? 1 : -1) * _random.Range(-depth * 0.5f, depth * 0.5f);
        root.Transform.Position = new Vector3(_random.Range(-_halfWidth, _halfWidth), 0, z);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, team == 0 ? 0f : MathF.PI);
        var s = new Soldier
        {
            Root = root,
            Agent = root.GetComponent<NavAgent>()!,
            Animator = root.GetComponent<Animator>(),
            Sparks = root.GetComponentInChildren<ParticleSystem>(),
            Bodies = root.GetComponentsInChildren<Rigidbody>().ToArray(),
            Team = team,
        };
        s.RestPositions = new Vector3[s.Bodies.Length];
        s.RestRotations = new Quaternion[s.Bodies.Length];
        for (var i = 0; i < s.Bodies.Length; i++)
        {
            s.RestPositions[i] = s.Bodies[i].Transform.LocalPosition;
            s.RestRotations[i] = s.Bodies[i].Transform.LocalRotation;
        }
        s.Agent.speed *= _random.Range(0.85f, 1.15f);
        if (s.Animator is not null)
        {
            // Soldiers made together should not swing their legs in step.
            s.Animator.Update(_random.Range(0f, 10f));
            s.Animator.SetFloat(AttackSpeed, _random.Range(0.9f, 1.4f));
        }
        // Subscribed once per soldier. Recycling reuses the same objects, so it must not subscribe
        // again or one swing would count twice.
        root.GetComponent<AnimationEventsInterceptor>()?.Subscribe("Fire", () => OnFire(s));
        SetGoal(s);
        _soldiers.Add(s);
    }

    private void SetGoal(Soldier s)
    {
        var enemyEnd = _spawnZ[1 - s.Team];
        var ownEnd = _spawnZ[s.Team];
        var z = s.Homeward ? ownEnd : enemyEnd;
        // Mostly straight down the field, so the two crowds meet head-on and have to get through each other.
        var x = Math.Clamp(s.Root.Transform.Position.X + _random.Range(-4f, 4f), -_halfWidth, _halfWidth);
        s.Goal = new Vector3(x, 0, z);
        s.Agent.Destination = s.Goal;
    }

    private void OnFire(Soldier s)
    {
        if (Swings++ == 0)
        {
            EngineCore.Current.Log.Info("Battlefield: first swing, sparks flying");
        }
        s.Sparks?.Play();
        var t = s.Target;
        if (t < 0 || t >= _soldiers.Count)
        {
            return;
        }
        var victim = _soldiers[t];
        // The event arrives some time after March chose the target, so the victim may have fallen
        // since; without the phase check it would be toppled and counted twice. The random draw
        // comes last and is spent only on a victim that can fall.
        if (victim.Phase == Phase.Marching && victim.Team != s.Team && _random.Value < fallChance)
        {
            Topple(victim, victim.Root.Transform.Position - s.Root.Transform.Position);
        }
    }

    private void Topple(Soldier s, Vector3 away)
    {
        s.Phase = Phase.Fallen;
        s.Timer = 2.5f;
        // Agent and animator are switched off before the bodies turn dynamic, so that they do not
        // compete with physics for the same transforms.
        s.Agent.Enabled = false;
        if (s.Animator is not null)
        {
            s.Animator.Enabled = false;
        }
        away.Y = 0;
        // Two soldiers on the same spot give a zero vector, which would normalise to NaN; such a
        // victim falls along +Z instead.
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        // Turning about this axis tips the top of the body in the direction of the push: for away
        // = +Z the axis is +X, which carries up towards +Z.
        var spinAxis = Vector3.Cross(Vector3.UnitY, away);
        foreach (var b in s.Bodies)
        {
            b.IsKinematic = false;
            var height = b.Transform.Position.Y;
            // Higher parts are pushed harder, so the body topples rather than slides: 0.8 at
            // ground level, 2.6 at height 1.5.
            b.Velocity = (away * (0.8f + (height * 1.2f))) + new Vector3(0, 0.6f, 0);
            b.AngularVelocity = spinAxis * _random.Range(2f, 5f);
        }
        Fallen++;
        Lying++;
    }

    /// <summary>A sunk soldier stands up again at its own end: the same objects, so a long run allocates nothing.</summary>
    private void Recycle(Soldier s)
    {
        for (var i = 0; i < s.Bodies.Length; i++)
        {
            var t = s.Bodies[i].Transform;
            t.LocalPosition = s.RestPositions[i];
            t.LocalRotation = s.RestRotations[i];
        }
        // Places the soldier on or behind its own line, away from the enemy: blue at -33 returns
        // between -36 and -33. The height of 0 below also undoes the sinking.
        var z = _spawnZ[s.Team] + ((s.Team == 0 ? -1 : 1) * _random.Range(0f, 3f));
        s.Agent.Warp(new Vector3(_random.Range(-_halfWidth, _halfWidth), 0, z));
        s.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Team == 0 ? 0f : MathF.PI);
        s.Agent.Enabled = true;
        s.Agent.IsStopped = false;
        if (s.Animator is not null)
        {
            s.Animator.Enabled = true;
            s.Animator.Play("Idle");
        }
        s.Phase = Phase.Marching;
        s.Swing = 0;
        s.Homeward = false;
        s.Target = -1;
        // Must follow the warp and the reset of Homeward, since SetGoal works from the current
        // position and that flag.
        SetGoal(s);
        Lying--;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        // Built once per frame before anyone acts, so a soldier recycled in the loop below can be
        // found as an enemy only from the next frame.
        _grid.Build(_soldiers);
        for (var i = 0; i < _soldiers.Count; i++)
        {
            var s = _soldiers[i];
            switch (s.Phase)
            {
                case Phase.Marching:
                    March(s, i, dt);
                    break;
                case Phase.Fallen:
                    s.Timer -= dt;
                    if (s.Timer <= 0)
                    {
                        // Still where it lies from now on; after a while it sinks away and stands up again at its end.
                        var resting = 0;
                        foreach (var b in s.Bodies)
                        {
                            // Sleep state is read before the body is made kinematic, which takes
                            // it out of the simulation. The count serves only the log line.
                            resting += b.IsSleeping ? 1 : 0;
                            b.IsKinematic = true;
                        }
                        if (_frozen++ == 0)
                        {
                            EngineCore.Current.Log.Info($"Battlefield: first fallen soldier frozen where it lies ({resting} of {s.Bodies.Length} parts had come to rest)");
                        }
                        s.Phase = Phase.Frozen;
                        s.Timer = 2f;
                    }
                    break;
                default:
                    s.Timer -= dt;
                    // Sinks 1 unit per second for the 2 seconds of this phase, about 2 units in
                    // total.
                    s.Root.Transform.Position += new Vector3(0, -dt, 0);
                    if (s.Timer <= 0)
                    {
                        Recycle(s);
                    }
                    break;
            }
        }
    }

    private void March(Soldier s, int index, float dt)
    {
        var agent = s.Agent;
        // The cooldown keeps running during a swing, so 1.4 to 2.4 seconds is the gap from one
        // swing's start to the next, longer than the 0.7 of the swing itself.
        s.Cooldown -= dt;
        if (s.Swing > 0)
        {
            s.Swing -= dt;
        }
        else if (s.Cooldown <= 0)
        {
            var enemy = _grid.NearestEnemy(_soldiers, index, reach);
            // With nobody in reach the cooldown stays spent, so the search is repeated next frame.
            if (enemy >= 0)
            {
                // Swing in passing: the crowds are meant to get through each other, not to hold a front line.
                s.Target = enemy;
                s.Animator?.SetTrigger(Fire);
                s.Swing = 0.7f;
                s.Cooldown = _random.Range(1.4f, 2.4f);
            }
        }
        // While a path is pending the remaining distance may not yet belong to the new goal, and
        // testing it could turn the soldier round again at once.
        if (!agent.PathPending && agent.RemainingDistance < 1.5f)
        {
            s.Homeward = !s.Homeward;
            SetGoal(s);
        }
        if (s.Animator is { } anim)
        {
            anim.SetFloat(MovementSpeed, agent.Velocity.Length());
            anim.SetBool(IsFiring, s.Swing > 0);
        }
    }

    /// <summary>Buckets of marching soldiers on the ground plane for the enemy-in-reach test.</summary>
    private sealed class SoldierGrid
    {
        private readonly float _cell;
        /// <summary>
        /// Each cell is a linked list held in two arrays: _heads has the cell's first soldier
        /// index, _next the one after it, and -1 ends the list. If soldiers 4 and 9 share a cell,
        /// its head is 9, _next[9] is 4 and _next[4] is -1.
        /// </summary>
        private int[] _heads = new int[64];
        private int[] _next = new int[64];
        private float _minX;
        private float _minZ;
        private int _cols;
        private int _rows;

        public SoldierGrid(float cell) => _cell = cell;

        public void Build(List<Soldier> soldiers)
        {
            var n = soldiers.Count;
            if (_next.Length < n)
            {
                _next = new int[n * 2];
            }
            _minX = -60;
            _minZ = -60;
            // Covers -60 to 60 on both axes; a cell of 3 gives 41 columns and 1681 cells.
            _cols = (int)(120 / _cell) + 1;
            _rows = _cols;
            if (_heads.Length < _cols * _rows)
            {
                _heads = new int[_cols * _rows];
            }
            // Only the heads need clearing, because an entry of _next is rewritten when its
            // soldier is inserted.
            Array.Fill(_heads, -1, 0, _cols * _rows);
            for (var i = 0; i < n; i++)
            {
                if (soldiers[i].Phase != Phase.Marching)
                {
                    continue;
                }
                var c = Cell(soldiers[i].Root.Transform.Position);
                _next[i] = _heads[c];
                _heads[c] = i;
            }
        }

        private int Cell(Vector3 p)
        {
            // Positions outside the square fall into the edge cells. For example, (0, -33) gives
            // column 20 and row 9, so index 9 * 41 + 20 = 389.
            var x = Math.Clamp((int)((p.X - _minX) / _cell), 0, _cols - 1);
            var z = Math.Clamp((int)((p.Z - _minZ) / _cell), 0, _rows - 1);
            return (z * _cols) + x;
        }

        /// <summary>
        /// Returns the index of the closest marching enemy strictly nearer than reach, or -1. It
        /// compares squared distances, which avoids square roots.
        /// </summary>
        public int NearestEnemy(List<Soldier> soldiers, int index, float reach)
        {
            var me = soldiers[index];
            var p = me.Root.Transform.Position;
            // Must use the same formula as Cell, or the search would look in the wrong buckets.
            var cx = Math.Clamp((int)((p.X - _minX) / _cell), 0, _cols - 1);
            var cz = Math.Clamp((int)((p.Z - _minZ) / _cell), 0, _rows - 1);
            var best = -1;
            var bestD = reach * reach;
            for (var z = Math.Max(0, cz - 1); z <= Math.Min(_rows - 1, cz + 1); z++)
            {
                for (var x = Math.Max(0, cx - 1); x <= Math.Min(_cols - 1, cx + 1); x++)
                {
                    for (var j = _heads[(z * _cols) + x]; j >= 0; j = _next[j])
                    {
                        var other = soldiers[j];
                        // The team test also rules out the searching soldier itself.
                        if (other.Team == me.Team || other.Phase != Phase.Marching)
                        {
                            continue;
                        }
                        var d = Vector3.DistanceSquared(other.Root.Transform.Position, p);
                        if (d < bestD)
                        {
                            bestD = d;
                            best = j;
                        }
                    }
                }
            }
            return best;
        }
    }
}
