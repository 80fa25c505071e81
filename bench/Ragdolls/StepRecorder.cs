using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bench.Battle;
using Engine.Jobs;
using Engine.Physics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Bench.Ragdolls;

/// <summary>
/// The ragdoll benchmark's record of our world, taken at the Jitter2 boundary. Just before our
/// first step it copies the world (<see cref="RawBattleWorld"/>); just before every step it records
/// what our code changed since the end of the previous one: bodies' motion types, poses, velocities,
/// forces and torques, constraints' data past the header other than the accumulated impulses
/// (targets, softness, bias, limits) and whether they are enabled. The raw side writes exactly
/// those values into the copy before its same step (<see cref="Replay"/>). One round is held at a
/// time; its buffers are sized before the timed rounds.
/// </summary>
internal sealed class StepRecorder : IStepRecorder
{
    /// <summary>A body's value that our code may change between two steps.</summary>
    public enum BodyField : byte { MotionType, Position, Orientation, Velocity, AngularVelocity, Force, Torque }

    /// <summary>What the recorder compares of a body: its values as the last step left them.</summary>
    struct BodyValues
    {
        public JVector Position, Velocity, AngularVelocity, Force, Torque;
        public JQuaternion Orientation;
        public MotionType Motion;
    }

    /// <summary>One body value to write: the body's index in the copy's pairs, the field and its new value.</summary>
    public struct BodyWrite
    {
        public int Body;
        public BodyField Field;
        public JQuaternion Value;   // a vector's X, Y, Z; the motion type in X
    }

    /// <summary>One constraint field to write: bytes [Offset, Offset + Length) of its data, kept at Payload in the payload buffer.</summary>
    public struct ConstraintWrite
    {
        public int Constraint;
        public ushort Offset, Length;
        public int Payload;
    }

    /// <summary>One constraint switched on or off.</summary>
    public struct EnableWrite
    {
        public int Constraint;
        public bool Enabled;
    }

    /// <summary>
    /// One constraint data type's recorded fields past the header (offset and length relative to the
    /// header's end): everything but the accumulated impulses and the solver's own working values
    /// (effective masses, jacobians, lever arms, the bias velocity), which Jitter2 works out afresh
    /// before it reads them in every step. <see cref="Stepped"/> marks the recorded fields the step
    /// itself also writes (the clamp state and the servo's hemisphere): those are read again after
    /// each step, the others only change when our code writes them.
    /// </summary>
    sealed class Layout(string name, int size, (ushort Offset, ushort Length)[] fields, bool[] stepped, string[] skipped)
    {
        public readonly string Name = name;
        public readonly int Size = size;
        public readonly (ushort Offset, ushort Length)[] Fields = fields;
        public readonly bool[] Stepped = stepped;
        public readonly string[] Skipped = skipped;
        public readonly int[] SteppedFields = [.. Enumerable.Range(0, fields.Length).Where(f => stepped[f])];
    }

    /// <summary>Fields the solver fills in before it reads them in each step, whatever they held.</summary>
    static readonly HashSet<string> SolverScratch = ["EffectiveMass", "Jacobian", "R1", "R2", "U", "J0", "BilateralMass", "CouplingX", "CouplingY"];

    /// <summary>Recorded fields the step writes too.</summary>
    static readonly HashSet<string> StepState = ["Clamp", "Hemisphere"];

    readonly PhysicsWorld ours;
    RawBattleWorld? raw;

    // The pairs, flat.
    RigidBody[] oursBodies = [], rawBodies = [];
    Constraint[] oursConstraints = [], rawConstraints = [];
    Layout[] layouts = [];
    int[] snapOffsets = [];

    // What the last step left (ours).
    BodyValues[] bodySnap = [];
    byte[] constraintSnap = [];
    bool[] enabledSnap = [];

    // The round: the writes of every step, and where each step's end.
    BodyWrite[] bodyWrites = new BodyWrite[1024];
    ConstraintWrite[] constraintWrites = new ConstraintWrite[1024];
    byte[] payload = new byte[16384];
    EnableWrite[] enableWrites = new EnableWrite[64];
    int bodyCount, constraintCount, payloadCount, enableCount;
    int[] bodyEnds = new int[256], constraintEnds = new int[256], payloadEnds = new int[256], enableEnds = new int[256];
    int steps;

    int expectedBodies, expectedConstraints;
    long rebuildsAtCopy;

    /// <summary>Stopwatch ticks spent recording (both sides of the step) since <see cref="ClearCounts"/>.</summary>
    public long Ticks;

    /// <summary>Steps recorded since <see cref="ClearCounts"/>.</summary>
    public long StepsCounted;

    /// <summary>Sum of our active contacts after each step since <see cref="ClearCounts"/>.</summary>
    public long ContactSum;

    /// <summary>Writes recorded since <see cref="ClearCounts"/>, by kind.</summary>
    public long BodyWritesCounted, ConstraintWritesCounted, EnableWritesCounted;

    /// <summary>Times a buffer had to grow while <see cref="Sized"/> was set (each allocates in our time).</summary>
    public int Growths;

    /// <summary>Set once the buffers are sized for a round (growing after that is counted).</summary>
    public bool Sized;

    /// <summary>Why the record cannot be complete (our world changed in ways it does not follow), or null.</summary>
    public string? Broken;

    public StepRecorder(PhysicsWorld ours) => this.ours = ours;

    /// <summary>The copy of our world, made just before our first step.</summary>
    public RawBattleWorld? Raw => raw;

    /// <summary>Steps in the round held.</summary>
    public int Steps => steps;

    /// <summary>Bodies in the pairs (the index a <see cref="BodyWrite"/> names).</summary>
    public int IndexOf(RigidBody oursBody) => Array.IndexOf(oursBodies, oursBody);

    public RigidBody RawBody(int index) => rawBodies[index];

    public RigidBody OursBody(int index) => oursBodies[index];

    public int BodyCount => oursBodies.Length;

    public void ClearCounts()
    {
        Ticks = StepsCounted = ContactSum = 0;
        DiffTicks = EmitTicks = SnapTicks = 0;
        BodyWritesCounted = ConstraintWritesCounted = EnableWritesCounted = 0;
    }

    /// <summary>Forgets the round held; the next steps start a new one.</summary>
    public void StartRound()
    {
        steps = 0;
        bodyCount = constraintCount = payloadCount = enableCount = 0;
    }

    // ---- ours' side ----

    public void BeforeStep(World world)
    {
        long t0 = Stopwatch.GetTimestamp();
        if (raw == null) Copy();
        else if (Broken == null) CheckStructure(world);
        else { }
        if (raw != null) Record();
        Ticks += Stopwatch.GetTimestamp() - t0;
        BeforeEachStep?.Invoke();
    }

    public void AfterStep(World world)
    {
        long t0 = Stopwatch.GetTimestamp();
        Snapshot();
        ContactSum += world.RawData.ActiveContacts.Length;
        StepsCounted++;
        Ticks += Stopwatch.GetTimestamp() - t0;
        AfterEachStep?.Invoke();
    }

    public Action? AfterEachStep, BeforeEachStep;

    /// <summary>Debug: where ours and the copy differ right now (body data, mass, damping; constraint data past the header).</summary>
    public string Differences()
    {
        var sb = new System.Text.StringBuilder();
        int shown = 0;
        for (int i = 0; i < oursBodies.Length && shown < 6; i++)
        {
            var a = oursBodies[i]; var b = rawBodies[i];
            var da = MemoryMarshal.AsBytes(new Span<RigidBodyData>(ref a.Data))[8..];
            var db = MemoryMarshal.AsBytes(new Span<RigidBodyData>(ref b.Data))[8..];
            string what = "";
            if (!da.SequenceEqual(db)) { for (int k = 0; k < da.Length; k++) if (da[k] != db[k]) { what += $" data@{k + 8}"; break; } }
            if (a.Mass != b.Mass) what += " mass";
            if (a.Damping != b.Damping) what += " damping";
            if (a.Friction != b.Friction) what += " friction";
            if (a.AffectedByGravity != b.AffectedByGravity) what += " gravity";
            if (a.Force != b.Force || a.Torque != b.Torque) what += " force";
            if (a.IsActive != b.IsActive) what += " active";
            if (a.Shapes.Count != b.Shapes.Count) what += " shapes";
            if (what != "") { sb.Append($" body{i}:{what}"); shown++; }
        }
        for (int i = 0; i < oursConstraints.Length && shown < 12; i++)
        {
            var l = layouts[i];
            var da = DataOf(oursConstraints[i], l.Size)[RawBattleWorld.HeaderBytes..];
            var db = DataOf(rawConstraints[i], l.Size)[RawBattleWorld.HeaderBytes..];
            if (oursConstraints[i].IsEnabled != rawConstraints[i].IsEnabled) { sb.Append($" c{i}:enabled"); shown++; }
            if (!da.SequenceEqual(db)) { int k = 0; while (da[k] == db[k]) k++; sb.Append($" c{i}:{l.Name}@{k + 32}"); shown++; }
        }
        return sb.ToString();
    }

    void Copy()
    {
        raw = new RawBattleWorld(ours);
        int nb = raw.Bodies.Count, nc = raw.Constraints.Count;
        oursBodies = new RigidBody[nb];
        rawBodies = new RigidBody[nb];
        for (int i = 0; i < nb; i++) (oursBodies[i], rawBodies[i]) = raw.Bodies[i];
        oursConstraints = new Constraint[nc];
        rawConstraints = new Constraint[nc];
        layouts = new Layout[nc];
        snapOffsets = new int[nc + 1];
        var byType = new Dictionary<Type, Layout>();
        for (int i = 0; i < nc; i++)
        {
            var (o, r) = raw.Constraints[i];
            oursConstraints[i] = o;
            rawConstraints[i] = r;
            var t = o.GetType();
            if (!byType.TryGetValue(t, out var layout)) byType[t] = layout = LayoutOf(t);
            layouts[i] = layout;
            snapOffsets[i + 1] = snapOffsets[i] + layout.Size - RawBattleWorld.HeaderBytes;
        }
        bodySnap = new BodyValues[nb];
        constraintSnap = new byte[snapOffsets[nc]];
        enabledSnap = new bool[nc];
        expectedBodies = ours.J.RigidBodies.Count;
        expectedConstraints = TotalConstraints(ours.J);
        rebuildsAtCopy = ours.Rebuilds;
        SizeScratch();
        if (raw.Unsupported.Count > 0) Broken = "the copy cannot hold " + string.Join(", ", raw.Unsupported);
        Snapshot(whole: true);
    }

    static int TotalConstraints(World w)
    {
        var d = w.RawData;
        return d.ActiveConstraints.Length + d.InactiveConstraints.Length + d.ActiveSmallConstraints.Length + d.InactiveSmallConstraints.Length;
    }

    void CheckStructure(World world)
    {
        if (world.RigidBodies.Count != expectedBodies) Broken = $"bodies came or went ({world.RigidBodies.Count} against {expectedBodies})";
        else if (TotalConstraints(world) != expectedConstraints) Broken = $"constraints came or went ({TotalConstraints(world)} against {expectedConstraints})";
        else if (ours.Rebuilds != rebuildsAtCopy) Broken = "bodies' shapes were built again";
    }

    /// <summary>The recorded fields of a constraint data type past the header (see <see cref="Layout"/>).</summary>
    static Layout LayoutOf(Type constraintType)
    {
        var dataType = constraintType.GetProperty("Data")!.PropertyType.GetElementType()!;
        int size = (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(dataType).Invoke(null, null)!;
        var fields = new List<(ushort, ushort)>();
        var stepped = new List<bool>();
        var skipped = new List<string>();
        var all = dataType.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        bool hasBiasFactor = all.Any(f => f.Name == "BiasFactor");
        var offsets = all.Select(f => (Field: f, Offset: (int)Marshal.OffsetOf(dataType, f.Name))).OrderBy(x => x.Offset).ToArray();
        for (int k = 0; k < offsets.Length; k++)
        {
            int start = offsets[k].Offset;
            int end = k + 1 < offsets.Length ? offsets[k + 1].Offset : size;
            if (end <= RawBattleWorld.HeaderBytes) continue;
            var name = offsets[k].Field.Name;
            if (start < RawBattleWorld.HeaderBytes) throw new InvalidOperationException($"{dataType.Name}.{name} straddles the header");
            // "Bias" beside a "BiasFactor" is the bias velocity the solver works out; the factor is the setting.
            bool scratch = SolverScratch.Contains(name) || (name == "Bias" && hasBiasFactor);
            if (scratch || name.Contains("Impulse", StringComparison.Ordinal)) { skipped.Add(name); continue; }
            fields.Add(((ushort)(start - RawBattleWorld.HeaderBytes), (ushort)(end - start)));
            stepped.Add(StepState.Contains(name));
        }
        return new Layout(dataType.Name, size, [.. fields], [.. stepped], [.. skipped]);
    }

    /// <summary>The bytes of a constraint's data (its whole slot as its type lays it out).</summary>
    static Span<byte> DataOf(Constraint c, int size)
    {
        if (c.IsSmallConstraint)
        {
            var h = c.SmallHandle;
            return MemoryMarshal.CreateSpan(ref Unsafe.As<SmallConstraintData, byte>(ref h.Data), size);
        }
        var big = c.Handle;
        return MemoryMarshal.CreateSpan(ref Unsafe.As<ConstraintData, byte>(ref big.Data), size);
    }

    static BodyValues Read(RigidBody b)
    {
        ref var d = ref b.Data;
        return new BodyValues
        {
            Position = d.Position, Velocity = d.Velocity, AngularVelocity = d.AngularVelocity,
            Orientation = d.Orientation, Motion = d.MotionType, Force = b.Force, Torque = b.Torque,
        };
    }

    static bool Same(in JVector a, in JVector b) =>
        Unsafe.As<JVector, ulong>(ref Unsafe.AsRef(in a)) == Unsafe.As<JVector, ulong>(ref Unsafe.AsRef(in b))
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static bool Same(in JQuaternion a, in JQuaternion b) =>
        Unsafe.As<JQuaternion, UInt128>(ref Unsafe.AsRef(in a)) == Unsafe.As<JQuaternion, UInt128>(ref Unsafe.AsRef(in b));

    void Snapshot(bool whole = false)
    {
        long t0 = Stopwatch.GetTimestamp();
        var job = new SnapshotJob { Recorder = this, Whole = whole };
        int n = Math.Max(oursBodies.Length, oursConstraints.Length);
        if (n > 0) JobSystem.ParallelFor(ref job, (n + Chunk - 1) / Chunk, 1);
        SnapTicks += Stopwatch.GetTimestamp() - t0;
    }

    const int Chunk = 512;

    struct SnapshotJob : IJobParallelFor
    {
        public StepRecorder Recorder;
        /// <summary>The whole of every constraint's data (at the copy), else only the fields the step writes.</summary>
        public bool Whole;

        public readonly void Execute(int chunk)
        {
            var r = Recorder;
            int from = chunk * Chunk;
            int to = Math.Min(r.oursBodies.Length, from + Chunk);
            for (int i = from; i < to; i++) r.bodySnap[i] = Read(r.oursBodies[i]);
            to = Math.Min(r.oursConstraints.Length, from + Chunk);
            for (int i = from; i < to; i++)
            {
                var c = r.oursConstraints[i];
                var layout = r.layouts[i];
                var now = DataOf(c, layout.Size)[RawBattleWorld.HeaderBytes..];
                var snap = r.constraintSnap.AsSpan(r.snapOffsets[i], now.Length);
                if (Whole)
                {
                    now.CopyTo(snap);
                    r.enabledSnap[i] = c.IsEnabled;
                    continue;
                }
                foreach (int f in layout.SteppedFields)
                {
                    var (o, l) = layout.Fields[f];
                    now.Slice(o, l).CopyTo(snap.Slice(o, l));
                }
            }
        }
    }

    // Each chunk of pairs writes its changes into its own scratch, in order; the main thread then
    // appends the chunks' scratch to the round in chunk order, so the record is in ours' order.
    BodyWrite[] scratchBodies = [];
    ConstraintWrite[] scratchConstraints = [];
    byte[] scratchPayload = [];
    EnableWrite[] scratchEnables = [];
    int[] chunkBodies = [], chunkConstraints = [], chunkPayload = [], chunkEnables = [];
    int maxFields, maxDataBytes;

    int ChunkCount => (Math.Max(oursBodies.Length, oursConstraints.Length) + Chunk - 1) / Chunk;

    void SizeScratch()
    {
        maxFields = 1;
        maxDataBytes = 1;
        foreach (var l in layouts)
        {
            maxFields = Math.Max(maxFields, l.Fields.Length);
            maxDataBytes = Math.Max(maxDataBytes, l.Size - RawBattleWorld.HeaderBytes);
        }
        int chunks = ChunkCount;
        scratchBodies = new BodyWrite[chunks * Chunk * BodyFieldCount];
        scratchConstraints = new ConstraintWrite[chunks * Chunk * maxFields];
        scratchPayload = new byte[chunks * Chunk * maxDataBytes];
        scratchEnables = new EnableWrite[chunks * Chunk];
        chunkBodies = new int[chunks];
        chunkConstraints = new int[chunks];
        chunkPayload = new int[chunks];
        chunkEnables = new int[chunks];
    }

    const int BodyFieldCount = (int)BodyField.Torque + 1;

    struct DiffJob : IJobParallelFor
    {
        public StepRecorder Recorder;

        public readonly void Execute(int chunk)
        {
            var r = Recorder;
            int from = chunk * Chunk;
            int to = Math.Min(r.oursBodies.Length, from + Chunk);
            int nb = 0, bodyBase = chunk * Chunk * BodyFieldCount;
            var bodyOut = r.scratchBodies;
            for (int i = from; i < to; i++)
            {
                var b = r.oursBodies[i];
                var now = Read(b);
                ref readonly var was = ref r.bodySnap[i];
                if (now.Motion != was.Motion) bodyOut[bodyBase + nb++] = new BodyWrite { Body = i, Field = BodyField.MotionType, Value = new JQuaternion((float)(int)now.Motion, 0, 0, 0) };
                if (!Same(now.Position, was.Position)) bodyOut[bodyBase + nb++] = new BodyWrite { Body = i, Field = BodyField.Position, Value = Widen(now.Position) };
                if (!Same(now.Orientation, was.Orientation)) bodyOut[bodyBase + nb++] = new BodyWrite { Body = i, Field = BodyField.Orientation, Value = now.Orientation };
                if (!Same(now.Velocity, was.Velocity)) bodyOut[bodyBase + nb++] = new BodyWrite { Body = i, Field = BodyField.Velocity, Value = Widen(now.Velocity) };
                if (!Same(now.AngularVelocity, was.AngularVelocity)) bodyOut[bodyBase + nb++] = new BodyWrite { Body = i, Field = BodyField.AngularVelocity, Value = Widen(now.AngularVelocity) };
                if (!Same(now.Force, was.Force)) bodyOut[bodyBase + nb++] = new BodyWrite { Body = i, Field = BodyField.Force, Value = Widen(now.Force) };
                if (!Same(now.Torque, was.Torque)) bodyOut[bodyBase + nb++] = new BodyWrite { Body = i, Field = BodyField.Torque, Value = Widen(now.Torque) };
            }
            r.chunkBodies[chunk] = nb;

            to = Math.Min(r.oursConstraints.Length, from + Chunk);
            int nc = 0, np = 0, ne = 0;
            int writeBase = chunk * Chunk * r.maxFields, payloadBase = chunk * Chunk * r.maxDataBytes, enableBase = chunk * Chunk;
            var writes = r.scratchConstraints;
            var payload = r.scratchPayload;
            for (int i = from; i < to; i++)
            {
                var c = r.oursConstraints[i];
                var layout = r.layouts[i];
                var now = DataOf(c, layout.Size)[RawBattleWorld.HeaderBytes..];
                var was = r.constraintSnap.AsSpan(r.snapOffsets[i], now.Length);
                var fields = layout.Fields;
                for (int f = 0; f < fields.Length; f++)
                {
                    var (o, l) = fields[f];
                    var field = now.Slice(o, l);
                    var old = was.Slice(o, l);
                    if (field.SequenceEqual(old)) continue;
                    // What the next step starts from: settings are not read again after it.
                    field.CopyTo(old);
                    field.CopyTo(payload.AsSpan(payloadBase + np));
                    writes[writeBase + nc++] = new ConstraintWrite { Constraint = i, Offset = o, Length = l, Payload = np };
                    np += l;
                }
                bool enabled = c.IsEnabled;
                if (enabled != r.enabledSnap[i])
                {
                    r.enabledSnap[i] = enabled;
                    r.scratchEnables[enableBase + ne++] = new EnableWrite { Constraint = i, Enabled = enabled };
                }
            }
            r.chunkConstraints[chunk] = nc;
            r.chunkPayload[chunk] = np;
            r.chunkEnables[chunk] = ne;
        }
    }

    public long DiffTicks, EmitTicks, SnapTicks;

    void Record()
    {
        long t0 = Stopwatch.GetTimestamp();
        var job = new DiffJob { Recorder = this };
        int chunks = ChunkCount;
        if (chunks > 0) JobSystem.ParallelFor(ref job, chunks, 1);
        long t1 = Stopwatch.GetTimestamp();
        DiffTicks += t1 - t0;

        int s0b = bodyCount, s0c = constraintCount, s0e = enableCount;
        for (int k = 0; k < chunks; k++)
        {
            int n = chunkEnables[k];
            if (n > 0)
            {
                if (enableCount + n > enableWrites.Length) Grow(ref enableWrites, enableCount + n);
                Array.Copy(scratchEnables, k * Chunk, enableWrites, enableCount, n);
                enableCount += n;
            }
            n = chunkBodies[k];
            if (n > 0)
            {
                if (bodyCount + n > bodyWrites.Length) Grow(ref bodyWrites, bodyCount + n);
                Array.Copy(scratchBodies, k * Chunk * BodyFieldCount, bodyWrites, bodyCount, n);
                bodyCount += n;
            }
            n = chunkConstraints[k];
            if (n > 0)
            {
                int bytes = chunkPayload[k];
                if (constraintCount + n > constraintWrites.Length) Grow(ref constraintWrites, constraintCount + n);
                if (payloadCount + bytes > payload.Length) Grow(ref payload, payloadCount + bytes);
                Array.Copy(scratchConstraints, k * Chunk * maxFields, constraintWrites, constraintCount, n);
                Array.Copy(scratchPayload, k * Chunk * maxDataBytes, payload, payloadCount, bytes);
                for (int w = constraintCount; w < constraintCount + n; w++) constraintWrites[w].Payload += payloadCount;
                constraintCount += n;
                payloadCount += bytes;
            }
        }

        if (steps == bodyEnds.Length)
        {
            Grow(ref bodyEnds); Grow(ref constraintEnds); Grow(ref payloadEnds); Grow(ref enableEnds);
        }
        int s = steps++;
        BodyWritesCounted += bodyCount - s0b;
        ConstraintWritesCounted += constraintCount - s0c;
        EnableWritesCounted += enableCount - s0e;
        EmitTicks += Stopwatch.GetTimestamp() - t1;
        bodyEnds[s] = bodyCount;
        constraintEnds[s] = constraintCount;
        payloadEnds[s] = payloadCount;
        enableEnds[s] = enableCount;
    }

    static JQuaternion Widen(in JVector v) => new(v.X, v.Y, v.Z, 0f);

    void Grow<T>(ref T[] a, int atLeast = 0)
    {
        if (Sized) Growths++;
        Array.Resize(ref a, Math.Max(atLeast, a.Length * 2));
    }

    /// <summary>
    /// Sizes the buffers for a round of <paramref name="stepsPerRound"/> steps from the busiest
    /// step of the round held (with room to spare), so that the timed rounds allocate nothing.
    /// </summary>
    public void SizeFor(int stepsPerRound)
    {
        int maxBodies = 0, maxConstraints = 0, maxPayload = 0, maxEnables = 0;
        for (int s = 0; s < steps; s++)
        {
            maxBodies = Math.Max(maxBodies, bodyEnds[s] - (s > 0 ? bodyEnds[s - 1] : 0));
            maxConstraints = Math.Max(maxConstraints, constraintEnds[s] - (s > 0 ? constraintEnds[s - 1] : 0));
            maxPayload = Math.Max(maxPayload, payloadEnds[s] - (s > 0 ? payloadEnds[s - 1] : 0));
            maxEnables = Math.Max(maxEnables, enableEnds[s] - (s > 0 ? enableEnds[s - 1] : 0));
        }
        int rounds = stepsPerRound + 8;
        static int Room(int perStep, int steps) => (int)Math.Min(int.MaxValue / 2, (long)(perStep * 5 / 4 + 64) * steps);
        Fit(ref bodyWrites, Room(maxBodies, rounds));
        Fit(ref constraintWrites, Room(maxConstraints, rounds));
        Fit(ref payload, Room(maxPayload, rounds));
        Fit(ref enableWrites, Room(maxEnables, rounds));
        Fit(ref bodyEnds, rounds);
        Fit(ref constraintEnds, rounds);
        Fit(ref payloadEnds, rounds);
        Fit(ref enableEnds, rounds);
        Sized = true;
    }

    static void Fit<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[n];
    }

    /// <summary>Bytes the round's buffers hold.</summary>
    public long BufferBytes =>
        (long)bodyWrites.Length * Unsafe.SizeOf<BodyWrite>() + (long)constraintWrites.Length * Unsafe.SizeOf<ConstraintWrite>()
        + payload.Length + (long)enableWrites.Length * Unsafe.SizeOf<EnableWrite>();

    // ---- the raw side ----

    /// <summary>Writes step <paramref name="step"/>'s recorded changes into the copy, through Jitter2's own setters where our code has them.</summary>
    public void Replay(int step)
    {
        int e0 = step > 0 ? enableEnds[step - 1] : 0, e1 = enableEnds[step];
        for (int k = e0; k < e1; k++)
        {
            ref readonly var w = ref enableWrites[k];
            rawConstraints[w.Constraint].IsEnabled = w.Enabled;
        }
        int b0 = step > 0 ? bodyEnds[step - 1] : 0, b1 = bodyEnds[step];
        for (int k = b0; k < b1; k++)
        {
            ref readonly var w = ref bodyWrites[k];
            var b = rawBodies[w.Body];
            var v = new JVector(w.Value.X, w.Value.Y, w.Value.Z);
            switch (w.Field)
            {
                case BodyField.MotionType: b.MotionType = (MotionType)(int)w.Value.X; break;
                case BodyField.Position: b.Position = v; break;
                case BodyField.Orientation: b.Orientation = w.Value; break;
                case BodyField.Velocity: b.Velocity = v; break;
                case BodyField.AngularVelocity: b.AngularVelocity = v; break;
                case BodyField.Force: b.Force = v; break;
                default: b.Torque = v; break;
            }
        }
        int c0 = step > 0 ? constraintEnds[step - 1] : 0, c1 = constraintEnds[step];
        for (int k = c0; k < c1; k++)
        {
            ref readonly var w = ref constraintWrites[k];
            var c = rawConstraints[w.Constraint];
            var data = DataOf(c, layouts[w.Constraint].Size);
            payload.AsSpan(w.Payload, w.Length).CopyTo(data[(RawBattleWorld.HeaderBytes + w.Offset)..]);
        }
    }

    /// <summary>A hash of every body's pose in the pairs, ours (false) or the copy's (true).</summary>
    public ulong PoseHash(bool copy)
    {
        ulong h = 1469598103934665603UL;
        var bodies = copy ? rawBodies : oursBodies;
        foreach (var b in bodies)
        {
            ref var d = ref b.Data;
            h = Mix(h, d.Position.X); h = Mix(h, d.Position.Y); h = Mix(h, d.Position.Z);
            h = Mix(h, d.Orientation.X); h = Mix(h, d.Orientation.Y); h = Mix(h, d.Orientation.Z); h = Mix(h, d.Orientation.W);
        }
        return h;
    }

    /// <summary>Bodies whose pose differs (bit for bit) between ours and the copy.</summary>
    public int PosesDiffering()
    {
        int n = 0;
        for (int i = 0; i < oursBodies.Length; i++)
        {
            ref var a = ref oursBodies[i].Data;
            ref var b = ref rawBodies[i].Data;
            if (!Same(a.Position, b.Position) || !Same(a.Orientation, b.Orientation)) n++;
        }
        return n;
    }

    static ulong Mix(ulong h, float v) => (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL;

    /// <summary>The constraint layouts in use: type, data bytes, recorded fields and impulse fields left out.</summary>
    public IEnumerable<string> LayoutNotes() =>
        layouts.Distinct().Select(l => $"{l.Name}: {l.Size} bytes, {l.Fields.Length} fields recorded ({l.SteppedFields.Length} read after each step), left out: {string.Join(' ', l.Skipped)}");
}
