/*
 * Keeps a grid of blocked cells over a floor rectangle, finds paths across it and walks the
 * registered agents along them. Build only sizes the arrays and marks the grid stale; the public
 * queries, Plan and Tick call EnsureFresh first, which redraws the cells when something changed
 * and raises gridVersion. A path request snaps both ends to walkable cells, tries a straight line,
 * then runs A* and pulls the cell path tight into corners. Tick rechecks older paths when its own
 * refresh rebuilt the grid, then moves the agents one after another. Searches share one set of
 * scratch arrays, so only one may run at a time.
 */
using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// The walkable floor of the running scene and the agents walking it. The floor is a grid over the
/// level's ground (<see cref="Build"/> or a <see cref="NavSurface"/>); every enabled, non-trigger static
/// collider standing on it (no body, or a kinematic one) blocks the cells it covers, padded by the agent
/// radius, and so does every enabled <see cref="NavObstacle"/>. The grid is rebuilt lazily, before the next
/// query or agent update, after colliders or obstacles came or went. Paths are A* over the cells,
/// smoothed by line of sight. Agents move once per frame, after the per-frame callbacks.
/// </summary>
public sealed class NavWorld
{
    private readonly Runtime runtime;

    /// <summary>
    /// The low-X, low-Z corner of cell 0; its Y is the floor height that every returned point gets.
    /// </summary>
    private Vector3 origin;
    private float cellSize = 0.5f, agentRadius = 0.5f, agentHeight = 2f;
    private int width, depth;
    /// <summary>
    /// One byte per cell at z * width + x: 0 is walkable, 1 is covered by a collider, 2 by an
    /// obstacle only.
    /// </summary>
    private byte[] blocked = Array.Empty<byte>();
    private bool built;
    private bool dirty;
    private int builtStaticVersion = -1;
    /// <summary>
    /// Goes up with each Rebuild; agents store the value their path was planned on, so a difference
    /// marks an older path.
    /// </summary>
    private int gridVersion;

    /// <summary>
    /// An agent's registryIndex is its position in this list, and both must change together;
    /// obstacles follow the same rule.
    /// </summary>
    private readonly List<NavAgent> agents = new(32);
    private readonly List<NavObstacle> obstacles = new(32);

    // A* scratch, sized with the grid.
    private float[] gScore = Array.Empty<float>();
    /// <summary>
    /// The cell each cell was reached from, -1 for the start; it holds for the current search only
    /// where openStamp matches.
    /// </summary>
    private int[] parent = Array.Empty<int>();
    /// <summary>
    /// A stamp equal to searchStamp means "touched in this search", so a new search only raises the
    /// number instead of clearing the arrays.
    /// </summary>
    private int[] openStamp = Array.Empty<int>();
    private int[] closedStamp = Array.Empty<int>();
    private int searchStamp;
    /// <summary>
    /// Binary min-heap in two parallel arrays, cell and key. One cell can be in it several times
    /// with different keys.
    /// </summary>
    private int[] heapCell = Array.Empty<int>();
    private float[] heapKey = Array.Empty<float>();
    private int heapCount;
    /// <summary>
    /// One entry per cell is enough, because a path never visits a cell twice.
    /// </summary>
    private int[] cellPath = Array.Empty<int>();

    internal NavWorld(Runtime runtime) => this.runtime = runtime;

    public bool IsBuilt => built;
    public float FloorHeight => origin.Y;
    public float CellSize => cellSize;
    public int Width => width;
    public int Depth => depth;
    public int AgentCount => agents.Count;

    /// <summary>Lays the walkable grid over the floor rectangle [min, max] (XZ) at height min.Y.</summary>
    public void Build(Vector3 min, Vector3 max, float cellSize = 0.5f, float agentRadius = 0.5f, float agentHeight = 2f)
    {
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // sizes.
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        this.cellSize = cellSize;
        this.agentRadius = MathF.Max(0f, agentRadius);
        this.agentHeight = MathF.Max(0.1f, agentHeight);
        origin = new Vector3(MathF.Min(min.X, max.X), min.Y, MathF.Min(min.Z, max.Z));
        // Rounds up so the whole floor is covered: 10.2 units with 0.5 cells give 21 cells,
        // reaching 10.5. A floor of no width still gets one cell.
        width = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(max.X - min.X) / cellSize));
        depth = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(max.Z - min.Z) / cellSize));
        int n = width * depth;
        blocked = new byte[n];
        gScore = new float[n];
        parent = new int[n];
        openStamp = new int[n];
        closedStamp = new int[n];
        // Each cell is expanded once and offers at most 8 neighbours, so 8 pushes per cell plus
        // the start fit without growing.
        heapCell = new int[n * 8 + 8];
        heapKey = new float[n * 8 + 8];
        cellPath = new int[n];
        // The new stamp arrays are all zero and AStar raises this to 1 before use, so no cell
        // looks visited.
        searchStamp = 0;
        built = true;
        // The new array reads as all walkable until a rebuild draws the colliders and obstacles
        // into it.
        dirty = true;
    }

    /// <summary>Asks for a rebuild before the next query (content that moved a blocking collider).</summary>
    public void MarkDirty() => dirty = true;

    internal void Clear()
    {
        // With index -1 a later Unregister returns early instead of indexing the emptied list, and
        // the agent can register again.
        for (int i = 0; i < agents.Count; i++) agents[i].registryIndex = -1;
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].registryIndex = -1;
        agents.Clear();
        obstacles.Clear();
        built = false;
        blocked = Array.Empty<byte>();
        // Zero sizes make InGrid refuse all cells, which matches the empty blocked array.
        width = depth = 0;
    }

    // ---- registration ----------------------------------------------------------------------------

    internal void Register(NavAgent a)
    {
        if (a.registryIndex >= 0) return;
        a.world = this;
        a.registryIndex = agents.Count;
        agents.Add(a);
    }

    /// <summary>
    /// Removes in constant time by moving the last agent into the gap: taking index 0 out of three
    /// puts agent 2 at index 0. List order is therefore not stable.
    /// </summary>
    internal void Unregister(NavAgent a)
    {
        if (a.registryIndex < 0) return;
        int i = a.registryIndex, last = agents.Count - 1;
        agents[i] = agents[last];
        agents[i].registryIndex = i;
        agents.RemoveAt(last);
        // Must come after the move: when the agent is itself the last one, the move has just
        // written its old index back.
        a.registryIndex = -1;
    }

    internal void Register(NavObstacle o)
    {
        if (o.registryIndex >= 0) return;
        o.world = this;
        o.registryIndex = obstacles.Count;
        obstacles.Add(o);
        // The new disc appears in the grid only with the next rebuild.
        dirty = true;
    }

    internal void Unregister(NavObstacle o)
    {
        if (o.registryIndex < 0) return;
        int i = o.registryIndex, last = obstacles.Count - 1;
        obstacles[i] = obstacles[last];
        obstacles[i].registryIndex = i;
        obstacles.RemoveAt(last);
        o.registryIndex = -1;
        dirty = true;
    }

    // ---- the grid --------------------------------------------------------------------------------

    private int CellX(float x) => (int)MathF.Floor((x - origin.X) / cellSize);
    /// <summary>
    /// Floor instead of a bare cast, which rounds toward zero and would put a point just before the
    /// origin in cell 0 rather than -1.
    /// </summary>
    private int CellZ(float z) => (int)MathF.Floor((z - origin.Z) / cellSize);
    /// <summary>
    /// In a grid 10 wide, cell 23 is x 3, z 2; with 0.5 cells its centre is 1.75 and 1.25 from the
    /// origin.
    /// </summary>
    private Vector3 CellCenter(int cell) => new(origin.X + (cell % width + 0.5f) * cellSize, origin.Y, origin.Z + (cell / width + 0.5f) * cellSize);
    /// <summary>
    /// A negative index cast to uint becomes huge, so one comparison rejects both ends of the
    /// range.
    /// </summary>
    private bool InGrid(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth;
    /// <summary>
    /// The range test must run first: x = -1 would otherwise read the last cell of the row before.
    /// </summary>
    private bool Walkable(int x, int z) => InGrid(x, z) && blocked[z * width + x] == 0;

    private void EnsureFresh()
    {
        if (!built) return;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            // Moving an obstacle raises no flag, so its place is compared with the one last drawn.
            // Only a shift of more than half a cell (0.25 units at 0.5) forces a rebuild, which
            // spares one for small jitter.
            if (Vector3.DistanceSquared(o.Transform.TransformPoint(o.Center), o.builtPosition) > cellSize * cellSize * 0.25f) dirty = true;
        }
        if (!dirty && builtStaticVersion == runtime.Physics.StaticVersion) return;
        Rebuild();
    }

    private void Rebuild()
    {
        dirty = false;
        builtStaticVersion = runtime.Physics.StaticVersion;
        gridVersion++;
        Array.Clear(blocked);
        // Only colliders reaching into this height band block. The low edge sits 0.05 above the
        // floor, so a floor box whose top is the floor height does not block itself.
        float bandLow = origin.Y + 0.05f, bandHigh = origin.Y + agentHeight;
        var cols = runtime.Physics.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.IsTrigger || !c.BlocksNavigation) continue;
            var body = c.attachedBody;
            if (body != null && !body.IsKinematic) continue;
            if (IsWalker(c.Transform)) continue;
            c.UpdateWorldShape();
            if (c.aabbMax.Y < bandLow || c.aabbMin.Y > bandHigh) continue;
            Rasterise(c);
        }
        // Obstacles come after the colliders because MarkDisc fills only free cells: where both
        // overlap, the cell keeps 1.
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            var p = o.Transform.TransformPoint(o.Center);
            o.builtPosition = p;
            // The larger horizontal scale keeps the disc round and big enough: radius 0.5 at scale
            // 2 with agent radius 0.5 gives 1.5.
            float r = o.Radius * MathF.Max(MathF.Abs(o.Transform.LossyScale.X), MathF.Abs(o.Transform.LossyScale.Z)) + agentRadius;
            MarkDisc(p, r, 2);
        }
    }

    /// <summary>Characters carry their own colliders (and carried items): they never block the floor.</summary>
    private static bool IsWalker(Transform t)
    {
        // Climbs to the root, so a collider on a child or on a carried item counts as part of the
        // walker above it.
        for (var x = t; x != null; x = x.Parent)
        {
            var comps = x.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is NavAgent or CharacterMover) return true;
        }
        return false;
    }

    private void Rasterise(Collider c)
    {
        if (c.IsSphere)
        {
            MarkDisc(c.worldCenter, c.worldRadius + agentRadius, 1);
            return;
        }
        float pad = agentRadius;
        // The padded bounds limit the scan and are clipped to the grid; for a collider wholly
        // outside, the first index passes the last and nothing is marked.
        int x0 = Math.Max(0, CellX(c.aabbMin.X - pad)), x1 = Math.Min(width - 1, CellX(c.aabbMax.X + pad));
        int z0 = Math.Max(0, CellZ(c.aabbMin.Z - pad)), z1 = Math.Min(depth - 1, CellZ(c.aabbMax.Z + pad));
        // For a unit rotation the conjugate is the inverse, so this turns world offsets into the
        // box's own axes.
        var inv = Quaternion.Conjugate(c.worldRotation);
        var h = c.halfExtents;
        float pad2 = pad * pad;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector3(origin.X + (x + 0.5f) * cellSize, c.worldCenter.Y, origin.Z + (z + 0.5f) * cellSize);
                var local = Vector3.Transform(p - c.worldCenter, inv);
                // The clamped point is the box's nearest point to the cell centre. With half width
                // 1 and padding 0.5, a centre at local x 1.4 is 0.4 away and blocked; one at 1.6
                // stays open.
                var q = Vector3.Clamp(local, -h, h);
                var d = local - q;
                d.Y = 0f;
                if (d.LengthSquared() <= pad2) blocked[z * width + x] = 1;
            }
    }

    /// <summary>
    /// Marks the free cells whose centre lies within r; cells already marked keep their value.
    /// </summary>
    private void MarkDisc(Vector3 center, float r, byte value)
    {
        int x0 = Math.Max(0, CellX(center.X - r)), x1 = Math.Min(width - 1, CellX(center.X + r));
        int z0 = Math.Max(0, CellZ(center.Z - r)), z1 = Math.Min(depth - 1, CellZ(center.Z + r));
        float r2 = r * r;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = origin.X + (x + 0.5f) * cellSize - center.X, dz = origin.Z + (z + 0.5f) * cellSize - center.Z;
                if (dx * dx + dz * dz <= r2 && blocked[z * width + x] == 0) blocked[z * width + x] = value;
            }
    }

    // ---- queries ---------------------------------------------------------------------------------

    /// <summary>True when the point lies over a walkable cell.</summary>
    public bool IsWalkable(Vector3 point)
    {
        EnsureFresh();
        return built && Walkable(CellX(point.X), CellZ(point.Z));
    }

    /// <summary>
    /// The walkable point nearest <paramref name="point"/> within <paramref name="maxDistance"/> (measured in 3D
    /// to the floor), or false when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        EnsureFresh();
        return Nearest(point, maxDistance, includeObstacles: true, out hit, out _);
    }

    private bool Nearest(Vector3 point, float maxDistance, bool includeObstacles, out Vector3 hit, out int cell)
    {
        hit = point; cell = -1;
        // On failure the caller gets its own point back and cell -1. The negated test also turns
        // NaN away.
        if (!built || !(maxDistance >= 0f)) return false;
        float dy = point.Y - origin.Y;
        // The height difference uses up part of the reach: 5 units from a point 3 above the floor
        // leave 16, so 4 along the floor.
        float best = maxDistance * maxDistance - dy * dy;
        if (best < 0f) return false;
        // Callers may pass infinity, which gives no usable cell index, so the flat reach is capped
        // at a finite length beyond the grid's size.
        float flatMax = MathF.Min(MathF.Sqrt(best), (width + depth) * cellSize + 1e5f);
        if (float.IsPositiveInfinity(best)) best = float.MaxValue;
        int x0 = Math.Max(0, CellX(point.X - flatMax)), x1 = Math.Min(width - 1, CellX(point.X + flatMax));
        int z0 = Math.Max(0, CellZ(point.Z - flatMax)), z1 = Math.Min(depth - 1, CellZ(point.Z + flatMax));
        // Nearest point of each walkable cell's square, kept a hair inside so it maps back to that cell.
        float inset = cellSize * 0.001f;
        bool found = false;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                byte b = blocked[z * width + x];
                if (b == 1 || (b == 2 && includeObstacles)) continue;
                float minX = origin.X + x * cellSize + inset, maxX = minX + cellSize - 2 * inset;
                float minZ = origin.Z + z * cellSize + inset, maxZ = minZ + cellSize - 2 * inset;
                // A point inside the cell's inset square clamps to itself at distance 0, so a
                // point over open floor is normally its own answer.
                float cx = Math.Clamp(point.X, minX, maxX), cz = Math.Clamp(point.Z, minZ, maxZ);
                float d2 = (cx - point.X) * (cx - point.X) + (cz - point.Z) * (cz - point.Z);
                // The limit shrinks with each hit, leaving the nearest at the end; on equal
                // distances the later cell in scan order wins.
                if (d2 <= best) { best = d2; hit = new Vector3(cx, origin.Y, cz); cell = z * width + x; found = true; }
            }
        return found;
    }

    /// <summary>Plans a path between two points into <paramref name="corners"/> (cleared first); false when there is none.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        EnsureFresh();
        // Only a starting size; FindPathInto replaces the buffer with a larger one when the path
        // has more corners.
        var buf = new Vector3[Math.Max(16, width + depth)];
        int n = FindPathInto(from, to, ref buf);
        for (int i = 0; i < n; i++) corners.Add(buf[i]);
        return n > 0;
    }

    internal bool Plan(NavAgent a, Vector3 target)
    {
        EnsureFresh();
        // The destination is recorded and the old path dropped before the search, so a failed plan
        // leaves the agent with a destination but no path, and it brakes.
        a.hasDestination = true;
        a.destination = target;
        a.cornerIndex = 0;
        a.cornerCount = 0;
        a.pathGridVersion = gridVersion;
        var from = a.Transform.Position;
        if (!built)
        {
            // No floor: walk straight.
            a.corners[0] = target;
            a.cornerCount = 1;
            return true;
        }
        if (!Nearest(target, float.PositiveInfinity, true, out var snapped, out _)) return false;
        // The snapped point replaces the requested one, so Destination reads it back and a later
        // replan aims at it.
        a.destination = snapped;
        int n = FindPathInto(from, snapped, ref a.corners);
        a.cornerCount = n;
        return n > 0;
    }

    /// <summary>Corners from just after the start to the goal; 0 when unreachable.</summary>
    private int FindPathInto(Vector3 from, Vector3 to, ref Vector3[] corners)
    {
        if (!Nearest(from, float.PositiveInfinity, true, out var start, out int startCell)) return 0;
        if (!Nearest(to, float.PositiveInfinity, true, out var goal, out int goalCell)) return 0;
        // Start from the agent's own position when it stands on a walkable cell.
        if (Walkable(CellX(from.X), CellZ(from.Z))) start = new Vector3(from.X, origin.Y, from.Z);
        // An end on open floor keeps its exact place instead of the slightly inset point from
        // Nearest.
        if (Walkable(CellX(to.X), CellZ(to.Z))) goal = new Vector3(to.X, origin.Y, to.Z);

        if (startCell == goalCell || LineOfSight(start, goal))
        {
            if (corners.Length < 1) corners = new Vector3[16];
            corners[0] = goal;
            return 1;
        }
        int len = AStar(startCell, goalCell);
        if (len == 0) return 0;

        // String pulling: from each corner, go to the furthest path cell still in straight sight.
        int count = 0;
        var cur = start;
        // Index in cellPath of the cell the current corner came from; it grows with each round,
        // which makes the loop end.
        int i = 0;
        while (true)
        {
            if (LineOfSight(cur, goal)) { Add(ref corners, ref count, goal); break; }
            int last = i;
            for (int k = i + 1; k < len; k++)
            {
                // The scan ends at the first cell out of sight; cells after it are not tried.
                if (LineOfSight(cur, CellCenter(cellPath[k]))) last = k;
                else break;
            }
            // When not even the next cell is in sight, it is taken anyway, since staying at i
            // would loop forever.
            if (last == i) last = Math.Min(i + 1, len - 1);
            cur = CellCenter(cellPath[last]);
            i = last;
            Add(ref corners, ref count, cur);
            // The path's last cell is the one holding the goal, so only the goal point itself is
            // left to add.
            if (i >= len - 1) { Add(ref corners, ref count, goal); break; }
        }
        return count;
    }

    /// <summary>
    /// The array is passed by ref because growing replaces it; for Plan that is the agent's own
    /// corners field.
    /// </summary>
    private static void Add(ref Vector3[] arr, ref int count, Vector3 v)
    {
        if (count == arr.Length) Array.Resize(ref arr, arr.Length * 2);
        arr[count++] = v;
    }

    /// <summary>8-connected A* without cutting corners; writes the cell path into cellPath and returns its length.</summary>
    private int AStar(int start, int goal)
    {
        searchStamp++;
        heapCount = 0;
        int gx = goal % width, gz = goal / width;
        gScore[start] = 0f;
        parent[start] = -1;
        openStamp[start] = searchStamp;
        Push(start, Heuristic(start % width, start / width, gx, gz));
        const float diag = 1.41421356f;
        while (heapCount > 0)
        {
            int cur = Pop();
            // A cheaper route pushes a cell again instead of changing its old entry; the outdated
            // entries surface later and are dropped here.
            if (closedStamp[cur] == searchStamp) continue;
            closedStamp[cur] = searchStamp;
            if (cur == goal) break;
            int cx = cur % width, cz = cur / width;
            float g = gScore[cur];
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!Walkable(nx, nz)) continue;
                    // A diagonal step needs both cells beside it open, otherwise the agent would
                    // clip the corner of a blocked one.
                    if (dx != 0 && dz != 0 && (!Walkable(cx + dx, cz) || !Walkable(cx, cz + dz))) continue;
                    int nb = nz * width + nx;
                    if (closedStamp[nb] == searchStamp) continue;
                    float ng = g + (dx != 0 && dz != 0 ? diag : 1f);
                    // Keeps the known route unless the new one is strictly cheaper; a gScore from
                    // an earlier search fails the stamp test and is ignored.
                    if (openStamp[nb] == searchStamp && ng >= gScore[nb]) continue;
                    openStamp[nb] = searchStamp;
                    gScore[nb] = ng;
                    parent[nb] = cur;
                    Push(nb, ng + Heuristic(nx, nz, gx, gz));
                }
        }
        // The heap ran empty before the goal was taken from it, so no route exists.
        if (closedStamp[goal] != searchStamp) return 0;
        int len = 0;
        // Follows the parents back from the goal, which yields the path in reverse order; hence
        // the flip below.
        for (int c = goal; c != -1; c = parent[c]) cellPath[len++] = c;
        Array.Reverse(cellPath, 0, len);
        return len;
    }

    /// <summary>
    /// Cost on an empty grid with diagonal steps: 5 by 2 cells is 2 diagonal and 3 straight steps,
    /// about 5.83. Rounding aside it does not exceed the real cost, which A* needs to find the
    /// shortest path.
    /// </summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    private void Push(int cell, float key)
    {
        if (heapCount == heapCell.Length) { Array.Resize(ref heapCell, heapCount * 2); Array.Resize(ref heapKey, heapCount * 2); }
        int i = heapCount++;
        // Shifts larger parents down and writes the new entry once, into the gap that is left.
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapCell[i] = heapCell[p]; heapKey[i] = heapKey[p];
            i = p;
        }
        heapCell[i] = cell; heapKey[i] = key;
    }

    /// <summary>
    /// Takes the smallest key; the heap must not be empty. The last entry fills the gap at the top,
    /// sinking past smaller children.
    /// </summary>
    private int Pop()
    {
        int top = heapCell[0];
        int lastCell = heapCell[--heapCount];
        float lastKey = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[m] >= lastKey) break;
            heapCell[i] = heapCell[m]; heapKey[i] = heapKey[m];
            i = m;
        }
        heapCell[i] = lastCell; heapKey[i] = lastKey;
        return top;
    }

    /// <summary>True when every cell the segment crosses is walkable (a grid traversal, so no corner is skipped).</summary>
    internal bool LineOfSight(Vector3 a, Vector3 b)
    {
        // Works in cell units, where whole numbers are cell borders.
        float ax = (a.X - origin.X) / cellSize, az = (a.Z - origin.Z) / cellSize;
        float bx = (b.X - origin.X) / cellSize, bz = (b.Z - origin.Z) / cellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!Walkable(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        // The share of the segment needed to cross one cell along X; infinite when it does not
        // move that way, so that axis is never chosen.
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        // The share at which the first X border is met. From 2.25 to 4.25 one cell takes 0.5, and
        // the border at 3 comes at 0.75 * 0.5 = 0.375.
        float tmx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        // Rounding could make the walk miss the end cell, so the number of steps is bounded by
        // what a straight line across the grid can need.
        int guard = width + depth + 4;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be open.
                if (!Walkable(x + sx, z) || !Walkable(x, z + sz)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (tmx > 1f + tdx && tmz > 1f + tdz) break;
            if (!Walkable(x, z)) return false;
        }
        return true;
    }

    // ---- agents ----------------------------------------------------------------------------------

    /// <summary>Moves every agent by one frame; called by the runtime after the per-frame callbacks.</summary>
    internal void Tick(float dt)
    {
        if (agents.Count == 0 || !(dt > 0f)) return;
        int before = gridVersion;
        EnsureFresh();
        // True only when the refresh just above rebuilt the grid.
        bool regridded = gridVersion != before;
        // Agents move in list order, so later ones already see the new positions of earlier ones.
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.IsDestroyedCore()) continue;
            if (regridded && a.HasPath && a.pathGridVersion != gridVersion) Revalidate(a);
            MoveAgent(a, dt);
        }
    }

    private void Revalidate(NavAgent a)
    {
        a.pathGridVersion = gridVersion;
        var p = a.Transform.Position;
        bool ok = LineOfSight(p, a.corners[a.cornerIndex]);
        // Only the legs still ahead are tested, and the first blocked one ends the check; a path
        // that stays clear is kept as it is.
        for (int i = a.cornerIndex + 1; ok && i < a.cornerCount; i++) ok = LineOfSight(a.corners[i - 1], a.corners[i]);
        if (!ok) Plan(a, a.destination);
    }

    /// <summary>
    /// Builds the wished velocity from the path, adds the sidestep, limits the change by the
    /// acceleration, then trims the step against other agents and the grid before moving and
    /// turning.
    /// </summary>
    private void MoveAgent(NavAgent a, float dt)
    {
        var t = a.Transform;
        var pos = t.Position;
        var flat = new Vector3(pos.X, 0f, pos.Z);
        float speed = MathF.Max(0f, a.Speed);
        Vector3 desired = Vector3.Zero;

        if (a.HasPath && !a.IsStopped)
        {
            // Skip corners already reached.
            while (a.cornerIndex < a.cornerCount - 1 &&
                   Vector3.DistanceSquared(flat, MathX.Flat(a.corners[a.cornerIndex])) < 0.01f)
                a.cornerIndex++;
            float remaining = a.RemainingDistance;
            var corner = MathX.Flat(a.corners[a.cornerIndex]);
            bool last = a.cornerIndex == a.cornerCount - 1;
            if (last && remaining <= MathF.Max(a.StoppingDistance, 0.01f))
            {
                // Makes HasPath false while hasDestination stays set, so RemainingDistance
                // switches to the straight distance.
                a.cornerIndex = a.cornerCount; // arrived: the path is done
            }
            else
            {
                var dir = MathX.SafeNormalize(corner - flat);
                float s = speed;
                if (last)
                {
                    // Brake so as to stop at the stopping distance, never overshooting the goal.
                    float left = MathF.Max(0f, remaining - a.StoppingDistance);
                    // Braking at rate a over distance d allows a speed of sqrt(2ad): with
                    // acceleration 8 and 1 unit left, 4 units per second.
                    s = MathF.Min(s, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 0.01f) * left));
                    // Limits the wished step to the distance left: 0.05 units at a frame time of
                    // 0.02 allow 2.5 units per second.
                    s = MathF.Min(s, remaining / dt);
                }
                desired = dir * s;
            }
        }

        // Avoidance: sidestep agents ahead, harder the closer they are.
        Vector3 push = Vector3.Zero;
        var heading = MathX.SafeNormalize(desired);
        for (int j = 0; j < agents.Count; j++)
        {
            var o = agents[j];
            if (o == (object)a) continue;
            var op = o.Transform.Position;
            var d = new Vector3(pos.X - op.X, 0f, pos.Z - op.Z);
            float minD = a.Radius + o.Radius;
            // Faster agents react earlier: with radii of 0.5 and speed 3.5 the range is 1 + 0.3 +
            // 1.75 = 3.05.
            float range = minD + 0.3f + speed * 0.5f;
            float dist2 = d.LengthSquared();
            if (dist2 >= range * range) continue;
            float dist = MathF.Sqrt(dist2);
            // Two agents on the same spot have no direction between them; comparing indices sends
            // them opposite ways along X.
            var away = dist > 1e-4f ? d / dist : new Vector3(a.registryIndex < o.registryIndex ? 1f : -1f, 0f, 0f);
            // Rises from 0 at the edge of the range to 1 where the two circles touch.
            float strength = Math.Clamp((range - dist) / (range - minD), 0f, 1f);
            if (desired != Vector3.Zero)
            {
                // The cosine between the heading and the other agent: 1 is dead ahead, and
                // anything beside or behind gives no sidestep.
                float ahead = -Vector3.Dot(heading, away);
                if (ahead > 0f)
                {
                    // Both sides of a head-on meeting turn the same way relative to themselves, so they pass.
                    var side = new Vector3(-heading.Z, 0f, heading.X);
                    // Switches sides when the first choice leads toward the other agent; the 0.2
                    // margin keeps nearly head-on pairs on the shared rule.
                    if (Vector3.Dot(side, away) < -0.2f) side = -side;
                    push += side * (strength * ahead * speed);
                }
            }
            else if (dist < minD) push += away * ((minD - dist) / dt * 0.5f);
        }

        var target = desired + push;
        if (target.Length() > speed) target = MathX.SafeNormalize(target) * speed;
        // Speeding up and braking share this limit: without a path or a push the target is zero
        // and the agent slows over several frames.
        a.velocity = MathX.MoveTowards(a.velocity, target, MathF.Max(a.Acceleration, 0f) * dt);
        // A stopped agent halts at once instead of braking, and others nearby cannot push it.
        if (a.IsStopped) a.velocity = Vector3.Zero;

        var step = a.velocity * dt;
        step.Y = 0f;
        if (step != Vector3.Zero)
        {
            // Never step deeper into another agent: drop the part of the step that closes in.
            for (int j = 0; j < agents.Count; j++)
            {
                var o = agents[j];
                if (o == (object)a) continue;
                var op = o.Transform.Position;
                float minD = a.Radius + o.Radius;
                var next0 = new Vector3(pos.X + step.X - op.X, 0f, pos.Z + step.Z - op.Z);
                if (next0.LengthSquared() >= minD * minD) continue;
                var n = MathX.SafeNormalize(new Vector3(pos.X - op.X, 0f, pos.Z - op.Z));
                float into = Vector3.Dot(step, n);
                // n points from the other agent to this one, so a negative value means closing in.
                // A step of 0.1 straight at it is cancelled; a slanted one keeps its sideways
                // part.
                if (into < 0f) step -= n * into;
            }

            var next = new Vector3(pos.X + step.X, pos.Y, pos.Z + step.Z);
            // Applies only when the agent stands on an open cell now, so one caught inside a
            // blocked area can still walk out.
            if (built && !Walkable(CellX(next.X), CellZ(next.Z)) && Walkable(CellX(pos.X), CellZ(pos.Z)))
            {
                // Slide along the blocked edge instead of stepping into it.
                var nx = new Vector3(next.X, pos.Y, pos.Z);
                var nz = new Vector3(pos.X, pos.Y, next.Z);
                if (Walkable(CellX(nx.X), CellZ(nx.Z))) next = nx;
                else if (Walkable(CellX(nz.X), CellZ(nz.Z))) next = nz;
                else next = pos;
            }
            // Taken from the distance really covered, so the next frame accelerates from the true
            // speed after a slide or a halt.
            a.velocity = (next - pos) / dt;
            t.Position = next;
        }

        if (a.UpdateRotation)
        {
            var look = new Vector3(a.velocity.X, 0f, a.velocity.Z);
            // Below 0.1 units per second the facing is kept, because the direction of so small a
            // velocity is unsteady.
            if (look.LengthSquared() > 0.01f)
                t.Rotation = MathX.RotateTowards(t.Rotation, MathX.LookRotation(look), MathF.Max(0f, a.AngularSpeed) * dt);
        }
    }
}
