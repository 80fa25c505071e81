using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Bench.Battle;
using Engine.Jobs;
using Engine.Physics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Bench.Ragdolls;

/// <summary>
/// The ragdoll benchmark's record of our world, taken at the Jitter2 boundary. Just before our
/// first step it copies the world (<see cref="RawBattleWorld"/>); just before every step it records
/// what our code changed since the end of the previous one: bodies' motion types, poses, velocities,
/// forces and torques, constraints' data past the header other than the accumulated impulses
/// (targets, softness, bias, limits; see <see cref="Layout"/>) and whether they are enabled. The raw
/// side writes exactly those values into the copy before its same step (<see cref="Replay"/>). One
/// round is held at a time; its buffers are sized before the timed rounds.
/// </summary>
internal sealed unsafe class StepRecorder : IStepRecorder
{
    /// <summary>A body's value that our code may change between two steps.</summary>
    public enum BodyField : byte { MotionType, Position, Orientation, Velocity, AngularVelocity, Force, Torque }

    const int BodyFieldCount = (int)BodyField.Torque + 1;

    /// <summary>What the recorder compares of a body: its values as the last step left them.</summary>
    struct BodyValues
    {
        public JVector Position, Velocity, AngularVelocity, Force, Torque;
        public JQuaternion Orientation;
        public MotionType Motion;
    }

    /// <summary>One body value to write: the body's index in the pairs, the field and its new value.</summary>
    struct BodyWrite
    {
        public int Body;
        public BodyField Field;
        public JQuaternion Value;   // a vector's X, Y, Z; the motion type in X
    }

    /// <summary>One constraint field to write: bytes [Offset, Offset + Length) past the header, kept at Payload in the payload buffer.</summary>
    struct ConstraintWrite
    {
        public int Constraint;
        public ushort Offset, Length;
        public int Payload;
    }

    /// <summary>One constraint switched on or off.</summary>
    struct EnableWrite
    {
        public int Constraint;
        public bool Enabled;
    }

    /// <summary>
    /// One constraint data type's recorded fields past the header (offset and length relative to the
    /// header's end): everything but the accumulated impulses and the solver's own working values
    /// (effective masses, jacobians, lever arms, the bias velocity), which Jitter2 works out afresh
    /// before it reads them in every step. <see cref="SteppedFields"/> are the recorded fields the
    /// step itself also writes (the clamp state and the servo's hemisphere): those are read again
    /// after each step; the others only change when our code writes them.
    /// </summary>
    sealed class Layout(string name, int size, (ushort Offset, ushort Length)[] fields, int[] stepped, string[] skipped)
    {
        public readonly string Name = name;
        public readonly int Size = size;
        public readonly (ushort Offset, ushort Length)[] Fields = fields;
        public readonly int[] SteppedFields = stepped;
        public readonly string[] Skipped = skipped;

        /// <summary>All ones over the recorded fields' bytes past the header, zero elsewhere: one compare finds whether any changed.</summary>
        public readonly byte[] Mask = MaskOf(size - RawBattleWorld.HeaderBytes, fields);

        static byte[] MaskOf(int length, (ushort Offset, ushort Length)[] fields)
        {
            var mask = new byte[length];
            foreach (var (o, l) in fields) mask.AsSpan(o, l).Fill(0xFF);
            return mask;
        }
    }

    /// <summary>Fields the solver fills in before it reads them in each step, whatever they held.</summary>
    static readonly HashSet<string> SolverScratch = ["EffectiveMass", "Jacobian", "R1", "R2", "U", "J0", "BilateralMass", "CouplingX", "CouplingY"];

    /// <summary>Recorded fields the step writes too.</summary>
    static readonly HashSet<string> StepState = ["Clamp", "Hemisphere"];

    /// <summary>Pairs are worked in chunks of this many, each chunk on one worker.</summary>
    const int Chunk = 512;

    readonly PhysicsWorld ours;
    RawBattleWorld? raw;

    // The pairs, flat; the data pointers are Jitter2's handles (stable while the body or constraint lives).
    RigidBody[] oursBodies = [], rawBodies = [];
    nint[] oursBodyData = [];
    Constraint[] oursConstraints = [], rawConstraints = [];
    nint[] oursConstraintData = [], rawConstraintData = [];
    bool[] small = [];
    Layout[] layouts = [];
    int[] snapOffsets = [];

    // The recorded fields the step writes, flat in ours' order (constraint, offset past the header,
    // length), and where each chunk's start among them.
    int[] steppedConstraint = [], steppedChunkStart = [];
    ushort[] steppedOffset = [], steppedLength = [];

    // What the last step left (ours): bodies and the constraints' recorded fields (at their own offsets).
    BodyValues[] bodySnap = [];
    byte[] constraintSnap = [];
    bool[] enabledSnap = [];

    // Each chunk of pairs writes its changes into its own scratch, in order; they are then appended
    // to the round in chunk order, so the record follows ours' order.
    BodyWrite[] scratchBodies = [];
    ConstraintWrite[] scratchConstraints = [];
    byte[] scratchPayload = [];
    EnableWrite[] scratchEnables = [];
    int[] chunkBodies = [], chunkConstraints = [], chunkPayload = [], chunkEnables = [];
    int maxFields, maxDataBytes;

    // The round: every step's writes, and where each step's end.
    BodyWrite[] bodyWrites = new BodyWrite[1024];
    ConstraintWrite[] constraintWrites = new ConstraintWrite[1024];
    byte[] payload = new byte[16384];
    EnableWrite[] enableWrites = new EnableWrite[64];
    int bodyCount, constraintCount, payloadCount, enableCount;
    int[] bodyEnds = new int[256], constraintEnds = new int[256], enableEnds = new int[256];
    int steps;

    int expectedBodies, expectedConstraints;
    long rebuildsAtCopy;

    /// <summary>Stopwatch ticks spent recording (both sides of the step) since <see cref="ClearCounts"/>, and of its parts.</summary>
    public long Ticks, DiffTicks, AppendTicks, SnapshotTicks;

    /// <summary>Steps recorded since <see cref="ClearCounts"/>.</summary>
    public long StepsCounted;

    /// <summary>Sum of our active contacts after each step since <see cref="ClearCounts"/>.</summary>
    public long ContactSum;

    /// <summary>Writes recorded since <see cref="ClearCounts"/>, by kind.</summary>
    public long BodyWritesCounted, ConstraintWritesCounted, EnableWritesCounted;

    /// <summary>Times a buffer had to grow after <see cref="SizeFor"/> (each allocates in our time).</summary>
    public int Growths;
    bool sized;

    /// <summary>Why the record cannot be complete (our world changed in ways it does not follow), or null.</summary>
    public string? Broken;

    public StepRecorder(PhysicsWorld ours) => this.ours = ours;

    /// <summary>The copy of our world, made just before our first step.</summary>
    public RawBattleWorld? Raw => raw;

    /// <summary>Steps in the round held.</summary>
    public int Steps => steps;

    /// <summary>A body's index in the pairs, or −1.</summary>
    public int IndexOf(RigidBody oursBody) => Array.IndexOf(oursBodies, oursBody);

    public RigidBody OursBody(int index) => oursBodies[index];

    public RigidBody RawBody(int index) => rawBodies[index];

    public void ClearCounts()
    {
        Ticks = DiffTicks = AppendTicks = SnapshotTicks = StepsCounted = ContactSum = 0;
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
        else CheckStructure(world);
        if (Broken == null) Record();
        Ticks += Stopwatch.GetTimestamp() - t0;
    }

    public void AfterStep(World world)
    {
        long t0 = Stopwatch.GetTimestamp();
        if (Broken == null) Snapshot(whole: false);
        ContactSum += world.RawData.ActiveContacts.Length;
        StepsCounted++;
        Ticks += Stopwatch.GetTimestamp() - t0;
    }

    void Copy()
    {
        raw = new RawBattleWorld(ours);
        int nb = raw.Bodies.Count, nc = raw.Constraints.Count;
        oursBodies = new RigidBody[nb];
        rawBodies = new RigidBody[nb];
        oursBodyData = new nint[nb];
        for (int i = 0; i < nb; i++)
        {
            (oursBodies[i], rawBodies[i]) = raw.Bodies[i];
            oursBodyData[i] = PointerOf(oursBodies[i].Handle);
        }
        oursConstraints = new Constraint[nc];
        rawConstraints = new Constraint[nc];
        oursConstraintData = new nint[nc];
        rawConstraintData = new nint[nc];
        small = new bool[nc];
        layouts = new Layout[nc];
        snapOffsets = new int[nc + 1];
        var byType = new Dictionary<Type, Layout>();
        for (int i = 0; i < nc; i++)
        {
            var (o, r) = raw.Constraints[i];
            oursConstraints[i] = o;
            rawConstraints[i] = r;
            small[i] = o.IsSmallConstraint;
            oursConstraintData[i] = DataHandle(o);
            rawConstraintData[i] = DataHandle(r);
            var t = o.GetType();
            if (!byType.TryGetValue(t, out var layout)) byType[t] = layout = LayoutOf(t);
            layouts[i] = layout;
            snapOffsets[i + 1] = snapOffsets[i] + layout.Size - RawBattleWorld.HeaderBytes;
        }
        var sc = new List<int>();
        var so = new List<ushort>();
        var sl = new List<ushort>();
        steppedChunkStart = new int[ChunkCount + 1];
        for (int i = 0; i < nc; i++)
        {
            if (i % Chunk == 0) steppedChunkStart[i / Chunk] = sc.Count;
            foreach (int f in layouts[i].SteppedFields)
            {
                sc.Add(i);
                so.Add(layouts[i].Fields[f].Offset);
                sl.Add(layouts[i].Fields[f].Length);
            }
        }
        for (int k = (nc + Chunk - 1) / Chunk; k < steppedChunkStart.Length; k++) steppedChunkStart[k] = sc.Count;
        steppedConstraint = [.. sc];
        steppedOffset = [.. so];
        steppedLength = [.. sl];
        bodySnap = new BodyValues[nb];
        constraintSnap = new byte[snapOffsets[nc]];
        enabledSnap = new bool[nc];
        maxFields = 1;
        maxDataBytes = 1;
        foreach (var l in byType.Values)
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
        expectedBodies = ours.J.RigidBodies.Count;
        expectedConstraints = TotalConstraints(ours.J);
        rebuildsAtCopy = ours.Rebuilds;
        if (raw.Unsupported.Count > 0) Broken = "the copy cannot hold " + string.Join(", ", raw.Unsupported);
        Snapshot(whole: true);
    }

    static nint DataHandle(Constraint c) => c.IsSmallConstraint ? PointerOf(c.SmallHandle) : PointerOf(c.Handle);

    /// <summary>What a handle holds: the address of the pointer to its data (a handle is that one pointer).</summary>
    static nint PointerOf<T>(Jitter2.Unmanaged.JHandle<T> handle) where T : unmanaged => Unsafe.As<Jitter2.Unmanaged.JHandle<T>, nint>(ref handle);

    int ChunkCount => (Math.Max(oursBodies.Length, oursConstraints.Length) + Chunk - 1) / Chunk;

    static int TotalConstraints(World w)
    {
        var d = w.RawData;
        return d.ActiveConstraints.Length + d.InactiveConstraints.Length + d.ActiveSmallConstraints.Length + d.InactiveSmallConstraints.Length;
    }

    void CheckStructure(World world)
    {
        if (Broken != null) return;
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
        var stepped = new List<int>();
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
            if (StepState.Contains(name)) stepped.Add(fields.Count);
            fields.Add(((ushort)(start - RawBattleWorld.HeaderBytes), (ushort)(end - start)));
        }
        return new Layout(dataType.Name, size, [.. fields], [.. stepped], [.. skipped]);
    }

    /// <summary>Where a constraint's data starts now (it moves when Jitter2 reorders its buffers; the handle does not).</summary>
    static byte* Data(nint handle) => *(byte**)handle;

    static bool IsEnabled(byte* data, bool isSmall) =>
        isSmall ? Unsafe.AsRef<SmallConstraintData>(data).IsEnabled : Unsafe.AsRef<ConstraintData>(data).IsEnabled;

    BodyValues Read(int i)
    {
        ref var d = ref Unsafe.AsRef<RigidBodyData>(*(RigidBodyData**)oursBodyData[i]);
        var b = oursBodies[i];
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

    static JQuaternion Widen(in JVector v) => new(v.X, v.Y, v.Z, 0f);

    void Snapshot(bool whole)
    {
        long t0 = Stopwatch.GetTimestamp();
        var job = new SnapshotJob { Recorder = this, Whole = whole };
        int chunks = ChunkCount;
        if (chunks > 0) JobSystem.ParallelFor(ref job, chunks, 1);
        SnapshotTicks += Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Reads what a step left: every body, and the constraints' fields the step writes (all of each constraint at the copy).</summary>
    struct SnapshotJob : IJobParallelFor
    {
        public StepRecorder Recorder;
        public bool Whole;

        public readonly void Execute(int chunk)
        {
            var r = Recorder;
            int from = chunk * Chunk;
            int to = Math.Min(r.oursBodies.Length, from + Chunk);
            for (int i = from; i < to; i++) r.bodySnap[i] = r.Read(i);
            if (!Whole)
            {
                fixed (byte* snapBase = r.constraintSnap)
                {
                    for (int k = r.steppedChunkStart[chunk], end = r.steppedChunkStart[chunk + 1]; k < end; k++)
                    {
                        int i = r.steppedConstraint[k], o = r.steppedOffset[k];
                        byte* past = Data(r.oursConstraintData[i]) + RawBattleWorld.HeaderBytes;
                        Unsafe.CopyBlockUnaligned(snapBase + r.snapOffsets[i] + o, past + o, r.steppedLength[k]);
                    }
                }
                return;
            }
            to = Math.Min(r.oursConstraints.Length, from + Chunk);
            for (int i = from; i < to; i++)
            {
                var layout = r.layouts[i];
                byte* data = Data(r.oursConstraintData[i]);
                int length = layout.Size - RawBattleWorld.HeaderBytes;
                new ReadOnlySpan<byte>(data + RawBattleWorld.HeaderBytes, length).CopyTo(r.constraintSnap.AsSpan(r.snapOffsets[i], length));
                r.enabledSnap[i] = IsEnabled(data, r.small[i]);
            }
        }
    }

    /// <summary>Finds one chunk's changes since the last step and writes them to the chunk's scratch.</summary>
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
                var now = r.Read(i);
                ref readonly var was = ref r.bodySnap[i];
                if (now.Motion != was.Motion) bodyOut[bodyBase + nb++] = new BodyWrite { Body = i, Field = BodyField.MotionType, Value = new JQuaternion((int)now.Motion, 0, 0, 0) };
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
                var layout = r.layouts[i];
                byte* data = Data(r.oursConstraintData[i]);
                byte* past = data + RawBattleWorld.HeaderBytes;
                var snap = r.constraintSnap.AsSpan(r.snapOffsets[i], layout.Size - RawBattleWorld.HeaderBytes);
                bool enabled = IsEnabled(data, r.small[i]);
                if (enabled != r.enabledSnap[i])
                {
                    r.enabledSnap[i] = enabled;
                    r.scratchEnables[enableBase + ne++] = new EnableWrite { Constraint = i, Enabled = enabled };
                }
                if (!Differs(past, snap, layout.Mask)) continue;
                var fields = layout.Fields;
                for (int f = 0; f < fields.Length; f++)
                {
                    var (o, l) = fields[f];
                    var field = new ReadOnlySpan<byte>(past + o, l);
                    var old = snap.Slice(o, l);
                    if (field.SequenceEqual(old)) continue;
                    // What the next step starts from: a setting is not read again after the step.
                    field.CopyTo(old);
                    field.CopyTo(payload.AsSpan(payloadBase + np));
                    writes[writeBase + nc++] = new ConstraintWrite { Constraint = i, Offset = o, Length = l, Payload = np };
                    np += l;
                }
            }
            r.chunkConstraints[chunk] = nc;
            r.chunkPayload[chunk] = np;
            r.chunkEnables[chunk] = ne;
        }
    }

    /// <summary>Whether any byte under the mask differs between the data and its snapshot (lengths are the mask's).</summary>
    static bool Differs(byte* data, Span<byte> snap, byte[] mask)
    {
        int n = mask.Length, k = 0;
        fixed (byte* s = snap)
        fixed (byte* m = mask)
        {
            if (Vector256.IsHardwareAccelerated)
            {
                for (; k + 32 <= n; k += 32)
                {
                    var d = (Vector256.Load(data + k) ^ Vector256.Load(s + k)) & Vector256.Load(m + k);
                    if (d != Vector256<byte>.Zero) return true;
                }
            }
            for (; k + 8 <= n; k += 8)
                if (((Unsafe.ReadUnaligned<ulong>(data + k) ^ Unsafe.ReadUnaligned<ulong>(s + k)) & Unsafe.ReadUnaligned<ulong>(m + k)) != 0) return true;
            for (; k < n; k++)
                if (((data[k] ^ s[k]) & m[k]) != 0) return true;
        }
        return false;
    }

    void Record()
    {
        long t0 = Stopwatch.GetTimestamp();
        var job = new DiffJob { Recorder = this };
        int chunks = ChunkCount;
        if (chunks > 0) JobSystem.ParallelFor(ref job, chunks, 1);
        long t1 = Stopwatch.GetTimestamp();
        DiffTicks += t1 - t0;

        int b0 = bodyCount, c0 = constraintCount, e0 = enableCount;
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
            Grow(ref bodyEnds);
            Grow(ref constraintEnds);
            Grow(ref enableEnds);
        }
        bodyEnds[steps] = bodyCount;
        constraintEnds[steps] = constraintCount;
        enableEnds[steps] = enableCount;
        steps++;
        BodyWritesCounted += bodyCount - b0;
        ConstraintWritesCounted += constraintCount - c0;
        EnableWritesCounted += enableCount - e0;
        AppendTicks += Stopwatch.GetTimestamp() - t1;
    }

    void Grow<T>(ref T[] a, int atLeast = 0)
    {
        if (sized) Growths++;
        Array.Resize(ref a, Math.Max(atLeast, a.Length * 2));
    }

    /// <summary>
    /// Sizes the buffers for a round of <paramref name="stepsPerRound"/> steps from the busiest step
    /// of the round held (with room to spare), so that the timed rounds allocate nothing.
    /// </summary>
    public void SizeFor(int stepsPerRound)
    {
        int maxBodies = 0, maxConstraints = 0, maxEnables = 0;
        long maxPayload = 0;
        for (int s = 0; s < steps; s++)
        {
            int cb = s > 0 ? constraintEnds[s - 1] : 0;
            maxBodies = Math.Max(maxBodies, bodyEnds[s] - (s > 0 ? bodyEnds[s - 1] : 0));
            maxConstraints = Math.Max(maxConstraints, constraintEnds[s] - cb);
            maxEnables = Math.Max(maxEnables, enableEnds[s] - (s > 0 ? enableEnds[s - 1] : 0));
            long bytes = 0;
            for (int w = cb; w < constraintEnds[s]; w++) bytes += constraintWrites[w].Length;
            maxPayload = Math.Max(maxPayload, bytes);
        }
        int n = stepsPerRound + 8;
        static int Room(long perStep, int steps) => (int)Math.Min(int.MaxValue / 2, (perStep * 5 / 4 + 64) * steps);
        Fit(ref bodyWrites, Room(maxBodies, n));
        Fit(ref constraintWrites, Room(maxConstraints, n));
        Fit(ref payload, Room(maxPayload, n));
        Fit(ref enableWrites, Room(maxEnables, n));
        Fit(ref bodyEnds, n);
        Fit(ref constraintEnds, n);
        Fit(ref enableEnds, n);
        sized = true;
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

    /// <summary>
    /// Writes step <paramref name="step"/>'s recorded changes into the copy: constraints switched on
    /// or off and the bodies' values through Jitter2's setters, the constraints' fields as our code
    /// left them (their setters only store them; our servo targets are written past the setter that
    /// would drop the warm start, and so are the copy's).
    /// </summary>
    public void Replay(int step)
    {
        for (int k = step > 0 ? enableEnds[step - 1] : 0; k < enableEnds[step]; k++)
        {
            ref readonly var w = ref enableWrites[k];
            rawConstraints[w.Constraint].IsEnabled = w.Enabled;
        }
        for (int k = step > 0 ? bodyEnds[step - 1] : 0; k < bodyEnds[step]; k++)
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
        for (int k = step > 0 ? constraintEnds[step - 1] : 0; k < constraintEnds[step]; k++)
        {
            ref readonly var w = ref constraintWrites[k];
            byte* past = Data(rawConstraintData[w.Constraint]) + RawBattleWorld.HeaderBytes;
            payload.AsSpan(w.Payload, w.Length).CopyTo(new Span<byte>(past + w.Offset, w.Length));
        }
    }

    /// <summary>Bodies whose pose differs bit for bit between ours and the copy.</summary>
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

    /// <summary>A hash over the bit patterns of every paired body's pose, ours (false) or the copy's (true).</summary>
    public ulong PoseHash(bool copy)
    {
        ulong h = 1469598103934665603UL;
        foreach (var b in copy ? rawBodies : oursBodies)
        {
            ref var d = ref b.Data;
            h = Mix(h, d.Position.X); h = Mix(h, d.Position.Y); h = Mix(h, d.Position.Z);
            h = Mix(h, d.Orientation.X); h = Mix(h, d.Orientation.Y); h = Mix(h, d.Orientation.Z); h = Mix(h, d.Orientation.W);
        }
        return h;
    }

    static ulong Mix(ulong h, float v) => (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL;

    /// <summary>The constraint types recorded: data bytes, fields recorded (and of those read after each step), fields left out.</summary>
    public IEnumerable<string> LayoutNotes() =>
        layouts.Distinct().Select(l => $"{l.Name}: {l.Size} bytes, {l.Fields.Length} fields recorded ({l.SteppedFields.Length} read after each step), left out: {string.Join(' ', l.Skipped)}");
}
