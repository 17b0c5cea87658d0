using System.Diagnostics;
using System.Numerics;
using Ondravel.Engine.Physics;

namespace Ondravel.Benchmarks;

/// <summary>
/// The least a hand-written crowd step does for the battle of <see cref="CrowdWorld"/>, on plain arrays: every enemy a
/// step towards the point and every projectile a step round it, the discs counted into a flat grid of one-unit cells,
/// the touching pairs found in each cell and its neighbours, pushed apart in as many passes as the engine's solver
/// runs, and every projectile's touching discs listed and set against its list of the last step, which tells each
/// begin, stay and end the engine's listeners hear (counted here, not sent). No solid contact is kept from step to
/// step, no push starts from the last step's, nothing is sent to a component, nothing but discs: the floor the
/// engine's step is measured against.
/// </summary>
public sealed class RawCrowdGrid
{
    private const float Keep = PhysicsWorld.DefaultContactKeepDistance;

    private readonly Vector2[] _position;
    private readonly float[] _bulletRadius;
    private readonly float[] _bulletAngle;
    private readonly Vector2[] _bullet;
    private readonly int[] _order;
    private readonly Vector2[] _sorted;
    private int[] _cellStart = new int[1024];
    private int[] _cellOf;
    private int[] _pairA;
    private int[] _pairB;
    private int _pairCount;
    private int _columns;
    private int _rows;
    private int _originX;
    private int _originY;
    // Each projectile's touched discs (by their index among the enemies, sorted) in this step and in the last, from
    // _touchStart[t] to _touchStart[t + 1].
    private int[] _touched = new int[1024];
    private int[] _lastTouched = new int[1024];
    private int[] _touchStart;
    private int[] _lastTouchStart;

    public RawCrowdGrid(int enemies, int bullets)
    {
        _position = new Vector2[enemies];
        _sorted = new Vector2[enemies];
        _order = new int[enemies];
        _cellOf = new int[enemies];
        _pairA = new int[8 * enemies];
        _pairB = new int[8 * enemies];
        _bulletRadius = new float[bullets];
        _bulletAngle = new float[bullets];
        _bullet = new Vector2[bullets];
        _touchStart = new int[bullets + 1];
        _lastTouchStart = new int[bullets + 1];
    }

    /// <summary>Begins, stays and ends of the projectiles' touches in the last step.</summary>
    public int Begun { get; private set; }

    public int Stayed { get; private set; }

    public int Ended { get; private set; }

    /// <summary>Touches of the projectiles in the last step (a disc under a projectile counts once for it).</summary>
    public int Touches { get; private set; }

    /// <summary>Takes the crowd where the engine's world has it now.</summary>
    public void CopyFrom(CrowdWorld world) => world.CopyState(_position, _bulletRadius, _bulletAngle);

    public void Step(int passes)
    {
        Move();
        Bin();
        FindPairs();
        Solve(passes);
        Write();
        Touches = ListTouches();
        SetAgainstLast();
    }

    private void Move()
    {
        const float Speed = CrowdWorld.WalkSpeed * CrowdWorld.Step;
        Vector2[] position = _position;
        for (int i = 0; i < position.Length; i++)
        {
            Vector2 p = position[i];
            float length = p.Length();
            if (length > Speed)
                position[i] = p - p / length * Speed;
        }
        for (int i = 0; i < _bullet.Length; i++)
        {
            float r = _bulletRadius[i];
            float angle = _bulletAngle[i] += CrowdWorld.BulletSpeed / r * CrowdWorld.Step;
            (float sin, float cos) = MathF.SinCos(angle);
            _bullet[i] = new Vector2(cos * r, sin * r);
        }
    }

    /// <summary>Counts the discs into cells, then lays them out cell by cell (a counting sort).</summary>
    private void Bin()
    {
        Vector2[] position = _position;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < position.Length; i++)
        {
            minX = MathF.Min(minX, position[i].X);
            minY = MathF.Min(minY, position[i].Y);
            maxX = MathF.Max(maxX, position[i].X);
            maxY = MathF.Max(maxY, position[i].Y);
        }
        _originX = (int)MathF.Floor(minX) - 1;
        _originY = (int)MathF.Floor(minY) - 1;
        _columns = (int)MathF.Floor(maxX) - _originX + 2;
        _rows = (int)MathF.Floor(maxY) - _originY + 2;
        int cells = _columns * _rows;
        if (_cellStart.Length < cells + 1)
            _cellStart = new int[cells + 1];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < position.Length; i++)
        {
            int cell = CellOf(position[i]);
            _cellOf[i] = cell;
            _cellStart[cell + 1]++;
        }
        for (int c = 0; c < cells; c++)
            _cellStart[c + 1] += _cellStart[c];
        for (int i = 0; i < position.Length; i++)
        {
            int at = _cellStart[_cellOf[i]]++;
            _order[at] = i;
            _sorted[at] = position[i];
        }
        for (int c = cells; c > 0; c--)
            _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
    }

    private int CellOf(Vector2 p) => ((int)MathF.Floor(p.Y) - _originY) * _columns + (int)MathF.Floor(p.X) - _originX;

    /// <summary>Each disc against the rest of its cell and the four cells ahead of it (the others look back at it).</summary>
    private void FindPairs()
    {
        const float Touch = 2f * CrowdWorld.EnemyRadius + Keep;
        Vector2[] sorted = _sorted;
        int count = 0;
        for (int k = 0; k < sorted.Length; k++)
        {
            Vector2 p = sorted[k];
            int cell = CellOf(p);
            count = PairsIn(k, k + 1, _cellStart[cell + 1], p, Touch, count);
            count = PairsIn(k, _cellStart[cell + 1], _cellStart[cell + 2], p, Touch, count);
            int above = cell + _columns;
            count = PairsIn(k, _cellStart[above - 1], _cellStart[above + 2], p, Touch, count);
        }
        _pairCount = count;
    }

    private int PairsIn(int k, int start, int end, Vector2 p, float touch, int count)
    {
        Vector2[] sorted = _sorted;
        for (int m = start; m < end; m++)
        {
            if (Vector2.DistanceSquared(p, sorted[m]) > touch * touch)
                continue;
            if (count == _pairA.Length)
            {
                Array.Resize(ref _pairA, count * 2);
                Array.Resize(ref _pairB, count * 2);
            }
            _pairA[count] = k;
            _pairB[count] = m;
            count++;
        }
        return count;
    }

    /// <summary>Pushes each overlapping pair apart by half the overlap each, a few passes over all pairs.</summary>
    private void Solve(int passes)
    {
        const float Reach = 2f * CrowdWorld.EnemyRadius;
        Vector2[] sorted = _sorted;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int s = 0; s < _pairCount; s++)
            {
                int a = _pairA[s], b = _pairB[s];
                Vector2 d = sorted[b] - sorted[a];
                float distance = d.Length();
                float overlap = Reach - distance;
                if (overlap <= 0f)
                    continue;
                Vector2 normal = distance > 1e-6f ? d / distance : Vector2.UnitX;
                Vector2 half = normal * (overlap * 0.5f);
                sorted[a] -= half;
                sorted[b] += half;
            }
        }
    }

    private void Write()
    {
        for (int k = 0; k < _sorted.Length; k++)
            _position[_order[k]] = _sorted[k];
    }

    /// <summary>Each projectile's touching discs, through the cells its reach covers (from where the step began), sorted.</summary>
    private int ListTouches()
    {
        const float Touch = CrowdWorld.BulletRadius + CrowdWorld.EnemyRadius;
        int touches = 0;
        Vector2[] sorted = _sorted;
        for (int t = 0; t < _bullet.Length; t++)
        {
            _touchStart[t] = touches;
            Vector2 b = _bullet[t];
            int x0 = Math.Max((int)MathF.Floor(b.X - Touch) - _originX, 0), x1 = Math.Min((int)MathF.Floor(b.X + Touch) - _originX, _columns - 1);
            int y0 = Math.Max((int)MathF.Floor(b.Y - Touch) - _originY, 0), y1 = Math.Min((int)MathF.Floor(b.Y + Touch) - _originY, _rows - 1);
            for (int y = y0; y <= y1; y++)
            {
                int end = _cellStart[y * _columns + x1 + 1];
                for (int m = _cellStart[y * _columns + x0]; m < end; m++)
                {
                    if (Vector2.DistanceSquared(b, sorted[m]) > Touch * Touch)
                        continue;
                    if (touches == _touched.Length)
                        Array.Resize(ref _touched, touches * 2);
                    _touched[touches++] = _order[m];
                }
            }
            Array.Sort(_touched, _touchStart[t], touches - _touchStart[t]);
        }
        _touchStart[_bullet.Length] = touches;
        return touches;
    }

    /// <summary>Walks each projectile's sorted touches beside the last step's: a disc in both stays, one only now begins, one only then ends.</summary>
    private void SetAgainstLast()
    {
        int begun = 0, stayed = 0, ended = 0;
        for (int t = 0; t < _bullet.Length; t++)
        {
            int i = _touchStart[t], iEnd = _touchStart[t + 1];
            int j = _lastTouchStart[t], jEnd = _lastTouchStart[t + 1];
            while (i < iEnd && j < jEnd)
            {
                int now = _touched[i], then = _lastTouched[j];
                if (now == then)
                {
                    stayed++;
                    i++;
                    j++;
                }
                else if (now < then)
                {
                    begun++;
                    i++;
                }
                else
                {
                    ended++;
                    j++;
                }
            }
            begun += iEnd - i;
            ended += jEnd - j;
        }
        Begun = begun;
        Stayed = stayed;
        Ended = ended;
        (_touched, _lastTouched) = (_lastTouched, _touched);
        (_touchStart, _lastTouchStart) = (_lastTouchStart, _touchStart);
    }

    /// <summary>
    /// `rawgrid [ENEMIES] [TRIGGERS] [ROUNDS] [apart]`: the engine's step of <see cref="CrowdWorld"/> (its movers and one physics
    /// step, every callback sent) against this raw grid stepping the same crowd, in one process, alternated: each round
    /// times one engine step, then the raw grid taken from where the engine's crowd stands and stepped once. Prints
    /// the median of each and their ratio (and the 10th percentile's), once the crowd has walked in and pressed. With
    /// `apart` the engine's projectiles do not meet each other (the game's layers keep shots apart), so both steps do
    /// the same work: the raw grid never looks at two projectiles.
    /// </summary>
    public static void Run(string[] args)
    {
        int enemies = args.Length > 1 ? int.Parse(args[1]) : 10000;
        int triggers = args.Length > 2 ? int.Parse(args[2]) : 2000;
        int rounds = args.Length > 3 ? int.Parse(args[3]) : 400;
        bool apart = args.Length > 4 && args[4] == "apart";
        var world = new CrowdWorld(enemies, triggers, projectilesApart: apart);
        int walk = (int)(1500 * MathF.Sqrt(enemies / 2000f));
        for (int i = 0; i < walk; i++)
            world.OneStep();
        var raw = new RawCrowdGrid(world.EnemyCount, world.BulletCount);
        int passes = PhysicsWorld.SolverIterations;
        var engine = new double[rounds];
        var plain = new double[rounds];
        for (int r = -50; r < rounds; r++)
        {
            long start = Stopwatch.GetTimestamp();
            world.OneStep();
            double engineMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The crowd anew from the engine's (the projectiles' touches of the last round stay: the crowd moved by
            // one step, as the engine's did).
            raw.CopyFrom(world);
            start = Stopwatch.GetTimestamp();
            raw.Step(passes);
            double rawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The first rounds warm the raw grid's code and caches.
            if (r < 0)
                continue;
            engine[r] = engineMs;
            plain[r] = rawMs;
        }
        Array.Sort(engine);
        Array.Sort(plain);
        double engineMedian = engine[rounds / 2], rawMedian = plain[rounds / 2];
        double engineLow = engine[rounds / 10], rawLow = plain[rounds / 10];
        Console.WriteLine($"{enemies} discs, {triggers} triggers{(apart ? " (apart)" : "")}, {rounds} rounds: engine step median {engineMedian:F3} ms (10th percentile {engineLow:F3}), "
            + $"raw grid {rawMedian:F3} ms ({rawLow:F3}); ratio {engineMedian / rawMedian:F2} ({engineLow / rawLow:F2}); "
            + $"contacts {Simulation.Instance.ContactCount}, projectile touches {raw.Touches} (raw begins {raw.Begun}, stays {raw.Stayed}, ends {raw.Ended})");
    }
}
