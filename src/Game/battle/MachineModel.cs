/*
 * Builds the visible body of a war machine out of boxes, cylinders, spheres and cones, chosen by a
 * MachineShape value. Base, Turret and Barrel each take an object that already exists, switch on
 * the shape and hang parts under it in that object's own space, where +Z is forward and +Y is up.
 * They do not call one another, so a complete machine needs a call to each with the same shape.
 * The drawing ends in Part, which makes one child object with one MeshRenderer, and Wheel, Frame
 * and Flag are small assemblies made from it. Nothing is remembered between calls: a second call
 * on the same object adds a second set of parts on top of the first.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>How a war machine looks: which parts are drawn on its base, its turret and its barrel.</summary>
public enum MachineShape
{
    /// <summary>A plain cart: a frame on four wheels with a gun on a post.</summary>
    Cart,
    /// <summary>A throwing arm on a wheeled frame between two uprights.</summary>
    Catapult,
    /// <summary>A great crossbow on a wheeled frame.</summary>
    Ballista,
    /// <summary>A barrel on a carriage with two large wheels and a trail.</summary>
    Cannon,
    /// <summary>A copper tank on a cart, with a pump and a nozzle.</summary>
    Siphon,
    /// <summary>A four-wheeled car with a gun on the back.</summary>
    Jeep,
    /// <summary>A hull on tracks with a turret and a long gun.</summary>
    Tank,
    /// <summary>A tracked gun carriage with an open gun shield.</summary>
    SelfPropelledGun,
    /// <summary>A body, tail boom and rotor on skids, with a chin gun.</summary>
    Helicopter,
    /// <summary>Two legs under a cockpit with arm guns.</summary>
    Walker,
    /// <summary>A wooden tower on wheels with a bolt thrower on top.</summary>
    Tower,
}

/// <summary>
/// Draws a war machine from several shaped parts on the objects the troop builder makes: the base (the
/// machine's one collider, whose box the parts fill), the turret that turns and the barrel that
/// pitches. The parts are drawn only; what collides stays the base's box.
/// </summary>
public static class MachineModel
{
    /// <summary>
    /// Fixed material colours, for parts that look the same whatever main colour the machine is
    /// given.
    /// </summary>
    static readonly Color Iron = Color.FromBytes(58, 60, 64);
    static readonly Color Tyre = Color.FromBytes(36, 36, 40);
    static readonly Color Brass = Color.FromBytes(184, 142, 62);
    static readonly Color Copper = Color.FromBytes(176, 104, 62);
    static readonly Color Rope = Color.FromBytes(170, 150, 110);
    static readonly Color Glass = Color.FromBytes(120, 170, 200);

    /// <summary>
    /// An unrotated cylinder stands along Y, as the mast and flag pole do, so a quarter turn about
    /// Z lays it across the machine for axles and wheels.
    /// </summary>
    static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    /// <summary>
    /// A quarter turn about X lays a cylinder's length along Z, for barrels, skids and the tail
    /// boom. In the smaller tilts below, a positive angle about X lowers a part's +Z end and a
    /// negative one raises it: the tank's glacis at 0.35 falls toward the front, and the cannon's
    /// trail at -0.25 climbs toward the axle.
    /// </summary>
    static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>The parts on the base (its box is <paramref name="size"/>, centred on the base); a flag in the side's colour on it.</summary>
    public static void Base(SceneObject basis, MachineShape shape, Vector3 size, Color main, Color side)
    {
        // Secondary parts use 70% of the main colour, so they stand out from the body yet still
        // follow its paint.
        var dark = Shade(main, 0.7f);
        // Half extents, because the base's origin is the centre of its box: -hy is the underside,
        // hy the top, hz the front face and -hx the side whose parts are named L.
        float hx = size.X * 0.5f, hy = size.Y * 0.5f, hz = size.Z * 0.5f;
        // Each shape in the enum has a case here and there is no default, so a new shape without a
        // case would be drawn as a flag alone.
        switch (shape)
        {
            // Four machines share one rolling frame. The catapult and siphon add their own parts
            // to it below, while the ballista and cart are told apart only by what Turret and
            // Barrel draw.
            case MachineShape.Catapult or MachineShape.Ballista or MachineShape.Siphon or MachineShape.Cart:
            {
                // The radius is capped at 0.42 m and shrinks with a low box: a height of 0.5 gives
                // 0.375. Wheel centres sit at -hy + r, so the tyres touch the box's underside
                // whatever the radius. Frame gets the same r to put its beams at that height.
                float r = MathF.Min(0.42f, size.Y * 0.75f);
                Frame(basis, size, main, dark, r);
                // The index encodes the corner: even is -X and odd +X, 0 and 1 are the rear pair,
                // 2 and 3 the front. The 0.6 of hz must match the axle positions in Frame, or the
                // wheels leave their axles.
                for (int i = 0; i < 4; i++) WheelAt(basis, new Vector3((i % 2 == 0 ? -1 : 1) * (hx + 0.06f), -hy + r, (i < 2 ? -1 : 1) * hz * 0.6f), r, 0.14f, dark);
                if (shape == MachineShape.Catapult)
                {
                    // Two uprights and the cross bar the arm swings against.
                    Part(basis, "UprightL", PrimitiveShape.Box, new Vector3(-hx * 0.7f, hy + 0.35f, -hz * 0.1f), new Vector3(0.14f, 0.9f, 0.14f), main);
                    Part(basis, "UprightR", PrimitiveShape.Box, new Vector3(hx * 0.7f, hy + 0.35f, -hz * 0.1f), new Vector3(0.14f, 0.9f, 0.14f), main);
                    Part(basis, "CrossBar", PrimitiveShape.Box, new Vector3(0, hy + 0.8f, -hz * 0.1f), new Vector3(size.X * 0.9f, 0.12f, 0.12f), dark);
                }
                if (shape == MachineShape.Siphon)
                {
                    // The size is passed as zero because Part ignores it for anything but a box;
                    // the radius and height set next are what shape the tank. It lies lengthwise
                    // from -0.85 hz to 0.15 hz, which leaves the front clear.
                    var tank = Part(basis, "Tank", PrimitiveShape.Cylinder, new Vector3(0, hy + 0.3f, -hz * 0.35f), Vector3.Zero, Copper, AlongZ);
                    tank.Radius = MathF.Min(hx, 0.45f) * 0.8f;
                    tank.Height = size.Z * 0.5f;
                }
                break;
            }
            case MachineShape.Cannon:
            {
                // Nearly the full box height is allowed as radius, so these wheels stand well
                // above the box: a height of 0.6 gives 0.57, and a wheel 1.14 m tall. Axle, wheels
                // and cheeks share the z of hz * 0.2 and must move together.
                float r = MathF.Min(0.6f, size.Y * 0.95f);
                // The axle ends 0.1 m beyond each side of the box, inside the wheels, which are
                // centred 0.08 m out and 0.12 m wide.
                Part(basis, "Axle", PrimitiveShape.Cylinder, new Vector3(0, -hy + r, hz * 0.2f), Vector3.Zero, Iron, AlongX).Also(a => { a.Radius = 0.06f; a.Height = size.X + 0.2f; });
                WheelAt(basis, new Vector3(-hx - 0.08f, -hy + r, hz * 0.2f), r, 0.12f, dark);
                WheelAt(basis, new Vector3(hx + 0.08f, -hy + r, hz * 0.2f), r, 0.12f, dark);
                // The trail runs back from the axle and rests on the ground.
                Part(basis, "Trail", PrimitiveShape.Box, new Vector3(0, -hy + 0.15f, -hz * 0.35f), new Vector3(0.3f, 0.18f, size.Z * 0.75f), main,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f));
                Part(basis, "Cheeks", PrimitiveShape.Box, new Vector3(0, -hy + r + 0.05f, hz * 0.2f), new Vector3(size.X * 0.55f, 0.35f, 0.7f), main);
                break;
            }
            case MachineShape.Jeep:
            {
                // The bodywork is stacked from the wheel's centre height by fixed offsets, not by
                // the box's height. The body covers 0.025 to 0.475 m above that centre and the
                // hood starts at 0.44, so the two overlap and show no gap. A taller box gives
                // bigger wheels up to 0.4 m, but no deeper body.
                float r = MathF.Min(0.4f, size.Y * 0.45f);
                Part(basis, "Body", PrimitiveShape.Box, new Vector3(0, -hy + r + 0.25f, 0), new Vector3(size.X * 0.92f, 0.45f, size.Z), main);
                Part(basis, "Hood", PrimitiveShape.Box, new Vector3(0, -hy + r + 0.55f, hz * 0.6f), new Vector3(size.X * 0.86f, 0.22f, size.Z * 0.35f), main);
                // The negative tilt carries the top edge toward -Z, so the glass leans back over
                // the seats.
                Part(basis, "Windshield", PrimitiveShape.Box, new Vector3(0, -hy + r + 0.8f, hz * 0.35f), new Vector3(size.X * 0.86f, 0.45f, 0.05f), Glass,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f));
                Part(basis, "Bumper", PrimitiveShape.Box, new Vector3(0, -hy + r + 0.15f, hz + 0.05f), new Vector3(size.X, 0.12f, 0.1f), Iron);
                for (int i = 0; i < 4; i++) WheelAt(basis, new Vector3((i % 2 == 0 ? -1 : 1) * (hx - 0.1f), -hy + r, (i < 2 ? -1 : 1) * hz * 0.62f), r, 0.28f, Tyre);
                break;
            }
            // The hull fills the height from -hy to 0.6 hy but only 74% of the width, which leaves
            // a strip of 13% on each side for the running gear. The fenders roof that strip, so
            // widening the hull would push it into the tracks.
            case MachineShape.Tank or MachineShape.SelfPropelledGun:
            {
                // The hull rides over the road wheels and belts the tracks are made of.
                Part(basis, "Hull", PrimitiveShape.Box, new Vector3(0, -hy * 0.2f, 0), new Vector3(size.X * 0.74f, size.Y * 0.8f, size.Z), main);
                Part(basis, "Glacis", PrimitiveShape.Box, new Vector3(0, hy * 0.25f, hz * 0.78f), new Vector3(size.X * 0.74f, 0.08f, size.Z * 0.32f), main,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f));
                Part(basis, "FenderL", PrimitiveShape.Box, new Vector3(-hx + 0.15f, hy * 0.55f, 0), new Vector3(0.34f, 0.06f, size.Z * 1.04f), dark);
                Part(basis, "FenderR", PrimitiveShape.Box, new Vector3(hx - 0.15f, hy * 0.55f, 0), new Vector3(0.34f, 0.06f, size.Z * 1.04f), dark);
                Part(basis, "Exhaust", PrimitiveShape.Cylinder, new Vector3(hx * 0.5f, hy * 0.65f, -hz * 0.85f), Vector3.Zero, Iron, AlongX).Also(e => { e.Radius = 0.08f; e.Height = 0.4f; });
                break;
            }
            case MachineShape.Helicopter:
            {
                // A sphere of radius 0.5 is one metre across, so the local scale that follows
                // reads directly as its width, height and length in metres. The scale is set on
                // the part's own object, so the other parts, which are its siblings, are not
                // stretched.
                var body = Part(basis, "Fuselage", PrimitiveShape.Sphere, new Vector3(0, 0.05f, hz * 0.3f), Vector3.Zero, main);
                body.Radius = 0.5f;
                body.Transform.LocalScale = new Vector3(size.X * 0.95f, size.Y * 0.9f, size.Z * 0.55f);
                Part(basis, "Canopy", PrimitiveShape.Sphere, new Vector3(0, hy * 0.35f, hz * 0.62f), Vector3.Zero, Glass).Also(c =>
                {
                    c.Radius = 0.5f;
                    c.Transform.LocalScale = new Vector3(size.X * 0.6f, size.Y * 0.5f, size.Z * 0.25f);
                });
                // The boom runs from -1.05 hz to 0.15 hz. The fuselage reaches back to -0.25 hz,
                // so the two overlap and look joined.
                Part(basis, "TailBoom", PrimitiveShape.Cylinder, new Vector3(0, hy * 0.3f, -hz * 0.45f), Vector3.Zero, main, AlongZ).Also(t => { t.Radius = 0.14f; t.Height = size.Z * 0.6f; });
                Part(basis, "TailFin", PrimitiveShape.Box, new Vector3(0, hy * 0.75f, -hz * 0.95f), new Vector3(0.06f, 0.6f, 0.35f), dark);
                Part(basis, "Mast", PrimitiveShape.Cylinder, new Vector3(0, hy + 0.1f, hz * 0.2f), Vector3.Zero, Iron).Also(m => { m.Radius = 0.07f; m.Height = 0.3f; });
                // Two long blades crossed at 0.5 and 2.07 radians, about a quarter turn apart,
                // make a four-armed rotor. At 1.5 times the box's length they reach far beyond it,
                // which is harmless to movement because parts carry no collider.
                Part(basis, "Rotor", PrimitiveShape.Box, new Vector3(0, hy + 0.26f, hz * 0.2f), new Vector3(0.12f, 0.03f, size.Z * 1.5f), Iron,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
                Part(basis, "Rotor2", PrimitiveShape.Box, new Vector3(0, hy + 0.26f, hz * 0.2f), new Vector3(0.12f, 0.03f, size.Z * 1.5f), Iron,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.07f));
                Part(basis, "SkidL", PrimitiveShape.Cylinder, new Vector3(-hx * 0.8f, -hy + 0.05f, hz * 0.1f), Vector3.Zero, Iron, AlongZ).Also(s => { s.Radius = 0.05f; s.Height = size.Z * 0.7f; });
                Part(basis, "SkidR", PrimitiveShape.Cylinder, new Vector3(hx * 0.8f, -hy + 0.05f, hz * 0.1f), Vector3.Zero, Iron, AlongZ).Also(s => { s.Radius = 0.05f; s.Height = size.Z * 0.7f; });
                break;
            }
            case MachineShape.Walker:
            {
                // One pass per leg: sx mirrors the x offsets and picks the name suffix. The
                // opposite tilts of thigh and shin bring the thigh's lower end and the shin's
                // upper end both backward, which makes a knee that bends to the rear, and the
                // shin's foot end comes forward over the foot.
                foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    string s = sx < 0 ? "L" : "R";
                    Part(basis, "Thigh" + s, PrimitiveShape.Box, new Vector3(sx * hx * 0.55f, -hy * 0.15f, -0.1f), new Vector3(0.32f, size.Y * 0.4f, 0.36f), main,
                        Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f));
                    Part(basis, "Shin" + s, PrimitiveShape.Box, new Vector3(sx * hx * 0.55f, -hy * 0.68f, 0.05f), new Vector3(0.26f, size.Y * 0.38f, 0.3f), dark,
                        Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f));
                    Part(basis, "Foot" + s, PrimitiveShape.Box, new Vector3(sx * hx * 0.55f, -hy + 0.06f, 0.15f), new Vector3(0.4f, 0.12f, 0.7f), Iron);
                }
                Part(basis, "Hips", PrimitiveShape.Box, new Vector3(0, hy * 0.2f, 0), new Vector3(size.X * 0.8f, 0.3f, size.Z * 0.5f), Iron);
                Part(basis, "Body", PrimitiveShape.Box, new Vector3(0, hy * 0.65f, 0), new Vector3(size.X * 0.9f, size.Y * 0.3f, size.Z * 0.8f), main);
                break;
            }
            case MachineShape.Tower:
            {
                // The wheel radius is fixed here, unlike on the other wheeled shapes, so a tower
                // of any height rolls on the same wheels.
                float r = 0.4f;
                for (int i = 0; i < 4; i++)
                {
                    float sx = i % 2 == 0 ? -1 : 1, sz = i < 2 ? -1 : 1;
                    // Raising the centre by 0.15 and adding 0.3 to the height keeps the post's
                    // foot at -hy and lifts its head to hy + 0.3, above the deck. Change one
                    // number only together with the other.
                    Part(basis, "Post" + i, PrimitiveShape.Box, new Vector3(sx * (hx - 0.1f), 0.15f, sz * (hz - 0.1f)), new Vector3(0.18f, size.Y + 0.3f, 0.18f), dark);
                    WheelAt(basis, new Vector3(sx * (hx + 0.05f), -hy + r, sz * hz * 0.6f), r, 0.16f, dark);
                }
                // Plank walls on three sides, open at the back where the crew climbs.
                Part(basis, "Front", PrimitiveShape.Box, new Vector3(0, 0.1f, hz - 0.08f), new Vector3(size.X - 0.1f, size.Y * 0.8f, 0.08f), main);
                Part(basis, "SideL", PrimitiveShape.Box, new Vector3(-hx + 0.08f, 0.1f, 0), new Vector3(0.08f, size.Y * 0.8f, size.Z - 0.1f), main);
                Part(basis, "SideR", PrimitiveShape.Box, new Vector3(hx - 0.08f, 0.1f, 0), new Vector3(0.08f, size.Y * 0.8f, size.Z - 0.1f), main);
                Part(basis, "Deck", PrimitiveShape.Box, new Vector3(0, hy + 0.05f, 0), new Vector3(size.X + 0.2f, 0.1f, size.Z + 0.2f), dark);
                // Subtracting 1.5 centres the four merlons: the factors are -1.5, -0.5, 0.5 and
                // 1.5, so a tower 2 m wide has them at x of -0.9, -0.3, 0.3 and 0.9. Each is 0.3 m
                // wide, which leaves gaps of 0.3 m.
                for (int i = 0; i < 4; i++)
                    Part(basis, "Merlon" + i, PrimitiveShape.Box, new Vector3((i - 1.5f) * size.X * 0.3f, hy + 0.3f, hz + 0.02f), new Vector3(0.3f, 0.4f, 0.12f), main);
                Part(basis, "Ramp", PrimitiveShape.Box, new Vector3(0, hy * 0.6f, hz + 0.1f), new Vector3(size.X * 0.7f, size.Y * 0.5f, 0.06f), Shade(main, 0.85f));
                break;
            }
        }
        // Placed after the switch so that every shape gets it, at the rear -X corner of the box's
        // top. It is the only use of the side colour.
        Flag(basis, new Vector3(-hx * 0.8f, hy, -hz * 0.8f), side);
    }

    /// <summary>The turret's parts (it turns about the vertical, on top of the base).</summary>
    public static void Turret(SceneObject turret, MachineShape shape, Vector3 size, Color main)
    {
        var dark = Shade(main, 0.7f);
        // Offsets here are from the turret's own origin, about which it turns, so round parts stay
        // near x and z of zero and posts reach a little below it to meet the base.
        switch (shape)
        {
            case MachineShape.Catapult:
                Part(turret, "Pivot", PrimitiveShape.Cylinder, Vector3.Zero, Vector3.Zero, Iron, AlongX).Also(p => { p.Radius = 0.1f; p.Height = size.X * 0.6f; });
                break;
            case MachineShape.Ballista or MachineShape.Tower:
                Part(turret, "Stand", PrimitiveShape.Cylinder, new Vector3(0, -0.05f, 0), Vector3.Zero, dark).Also(p => { p.Radius = 0.12f; p.Height = 0.4f; });
                break;
            // Deliberately empty: the cannon's carriage comes from Base and its gun from Barrel,
            // so nothing is drawn between them.
            case MachineShape.Cannon:
                break;
            case MachineShape.Siphon:
                Part(turret, "Pump", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.35f, 0.3f, 0.35f), Brass);
                break;
            case MachineShape.Jeep or MachineShape.Cart:
                Part(turret, "Post", PrimitiveShape.Cylinder, new Vector3(0, -0.05f, 0), Vector3.Zero, Iron).Also(p => { p.Radius = 0.07f; p.Height = 0.5f; });
                Part(turret, "Shield", PrimitiveShape.Box, new Vector3(0, 0.25f, 0.35f), new Vector3(0.6f, 0.35f, 0.04f), Shade(main, 0.85f));
                break;
            case MachineShape.Tank:
                // The drum's radius follows the width, and so does the mantlet's distance. For a
                // width of 3 the drum's front is at z 0.86 and the mantlet covers 0.775 to 1.025,
                // so it stays half sunk in the drum instead of floating ahead of it.
                Part(turret, "Turret", PrimitiveShape.Cylinder, new Vector3(0, 0.05f, -0.1f), Vector3.Zero, main).Also(p => { p.Radius = size.X * 0.32f; p.Height = 0.4f; });
                Part(turret, "Mantlet", PrimitiveShape.Box, new Vector3(0, 0.1f, size.X * 0.3f), new Vector3(0.5f, 0.3f, 0.25f), dark);
                Part(turret, "Hatch", PrimitiveShape.Cylinder, new Vector3(size.X * 0.1f, 0.3f, -0.25f), Vector3.Zero, dark).Also(p => { p.Radius = 0.18f; p.Height = 0.1f; });
                break;
            case MachineShape.SelfPropelledGun:
                Part(turret, "GunShield", PrimitiveShape.Box, new Vector3(0, 0.3f, 0.45f), new Vector3(size.X * 0.7f, 0.6f, 0.06f), main);
                // The side plates run from z -0.25 to 0.45, where they meet the front plate, and
                // the rear stays open.
                Part(turret, "ShieldL", PrimitiveShape.Box, new Vector3(-size.X * 0.35f, 0.3f, 0.1f), new Vector3(0.06f, 0.5f, 0.7f), main);
                Part(turret, "ShieldR", PrimitiveShape.Box, new Vector3(size.X * 0.35f, 0.3f, 0.1f), new Vector3(0.06f, 0.5f, 0.7f), main);
                Part(turret, "Ring", PrimitiveShape.Cylinder, Vector3.Zero, Vector3.Zero, dark).Also(p => { p.Radius = size.X * 0.3f; p.Height = 0.15f; });
                break;
            case MachineShape.Helicopter:
                Part(turret, "ChinMount", PrimitiveShape.Sphere, new Vector3(0, -0.1f, 0), Vector3.Zero, Iron).Also(p => p.Radius = 0.16f);
                break;
            case MachineShape.Walker:
                Part(turret, "Cockpit", PrimitiveShape.Box, new Vector3(0, 0.1f, 0.05f), new Vector3(size.X * 0.7f, 0.5f, size.Z * 0.6f), main);
                Part(turret, "Visor", PrimitiveShape.Box, new Vector3(0, 0.18f, size.Z * 0.36f), new Vector3(size.X * 0.5f, 0.14f, 0.05f), Glass);
                break;
        }
    }

    /// <summary>The barrel's parts: they run along its +Z from the pivot to the mouth, <paramref name="length"/> metres out.</summary>
    public static void Barrel(SceneObject barrel, MachineShape shape, float length, Color main)
    {
        var dark = Shade(main, 0.7f);
        // A part as long as the barrel is centred at half the length, so it spans exactly from the
        // pivot to the mouth.
        switch (shape)
        {
            case MachineShape.Catapult:
                // The throwing arm, with its sling's cup at the end.
                Part(barrel, "Arm", PrimitiveShape.Box, new Vector3(0, 0, length * 0.5f), new Vector3(0.14f, 0.14f, length), main);
                Part(barrel, "Cup", PrimitiveShape.Sphere, new Vector3(0, 0.1f, length), Vector3.Zero, Rope).Also(c => c.Radius = 0.22f);
                // Set behind the pivot, at negative z, so it swings down as the arm's cup swings
                // up.
                Part(barrel, "Weight", PrimitiveShape.Box, new Vector3(0, -0.1f, -0.25f), new Vector3(0.4f, 0.4f, 0.4f), Iron);
                break;
            case MachineShape.Ballista or MachineShape.Tower:
                Part(barrel, "Stock", PrimitiveShape.Box, new Vector3(0, 0, length * 0.45f), new Vector3(0.16f, 0.12f, length * 0.9f), main);
                // The bow's halves take mirrored angles so that both outer tips sweep toward the
                // mouth, each about 0.15 m ahead of its half's centre (0.45 * sin 0.35).
                Part(barrel, "BowL", PrimitiveShape.Box, new Vector3(-0.45f, 0, length * 0.8f), new Vector3(0.9f, 0.08f, 0.08f), dark,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f));
                Part(barrel, "BowR", PrimitiveShape.Box, new Vector3(0.45f, 0, length * 0.8f), new Vector3(0.9f, 0.08f, 0.08f), dark,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.35f));
                Part(barrel, "Bolt", PrimitiveShape.Cylinder, new Vector3(0, 0.08f, length * 0.55f), Vector3.Zero, Rope, AlongZ).Also(b => { b.Radius = 0.03f; b.Height = length; });
                break;
            case MachineShape.Siphon:
                Part(barrel, "Nozzle", PrimitiveShape.Cylinder, new Vector3(0, 0, length * 0.5f), Vector3.Zero, Brass, AlongZ).Also(n => { n.Radius = 0.08f; n.Height = length; });
                // Turned the opposite way to AlongZ, so the cone's own +Y points back toward the
                // pivot.
                Part(barrel, "Mouth", PrimitiveShape.Cone, new Vector3(0, 0, length), Vector3.Zero, Brass, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2)).Also(m => { m.Radius = 0.14f; m.Height = 0.2f; });
                break;
            case MachineShape.Helicopter or MachineShape.Jeep or MachineShape.Cart or MachineShape.Walker:
                Part(barrel, "Receiver", PrimitiveShape.Box, new Vector3(0, 0, 0.1f), new Vector3(0.16f, 0.18f, 0.4f), Iron);
                Part(barrel, "Gun", PrimitiveShape.Cylinder, new Vector3(0, 0, length * 0.5f), Vector3.Zero, Iron, AlongZ).Also(g => { g.Radius = 0.05f; g.Height = length; });
                if (shape == MachineShape.Walker)
                    Part(barrel, "Gun2", PrimitiveShape.Cylinder, new Vector3(0.25f, -0.1f, length * 0.45f), Vector3.Zero, Iron, AlongZ).Also(g => { g.Radius = 0.07f; g.Height = length * 0.9f; });
                break;
            // Cannon, Tank and SelfPropelledGun arrive here, and so would any shape added without
            // a case of its own.
            default:
                // Cannons and tank guns: a thick breech, the tube and a muzzle ring.
                Part(barrel, "Breech", PrimitiveShape.Cylinder, new Vector3(0, 0, 0.05f), Vector3.Zero, Iron, AlongZ).Also(b => { b.Radius = 0.17f; b.Height = 0.45f; });
                Part(barrel, "Tube", PrimitiveShape.Cylinder, new Vector3(0, 0, length * 0.5f), Vector3.Zero, Iron, AlongZ).Also(b => { b.Radius = 0.1f; b.Height = length; });
                // Centred half its own length short of the end, so the ring finishes flush with
                // the mouth: on a 2 m barrel it covers 1.84 to 2.
                Part(barrel, "Muzzle", PrimitiveShape.Cylinder, new Vector3(0, 0, length - 0.08f), Vector3.Zero, Iron, AlongZ).Also(b => { b.Radius = 0.13f; b.Height = 0.16f; });
                break;
        }
    }

    /// <summary>A wheel whose axle runs along X: the object (which a track may spin about X) with its tyre drawn on a child.</summary>
    public static SceneObject Wheel(SceneObject o, float radius, float width, Color color)
    {
        // The sideways turn is put on the child and not on the wheel object, whose own X axis
        // therefore stays the axle and can be spun directly.
        var tyre = Part(o, "Tyre", PrimitiveShape.Cylinder, Vector3.Zero, Vector3.Zero, color, AlongX);
        tyre.Radius = radius;
        tyre.Height = width;
        var hub = Part(o, "Hub", PrimitiveShape.Cylinder, Vector3.Zero, Vector3.Zero, Iron, AlongX);
        hub.Radius = radius * 0.35f;
        // Wider than the tyre by 0.04 m, so the hub shows 2 cm on each face instead of being
        // hidden inside.
        hub.Height = width + 0.04f;
        return o;
    }

    static void WheelAt(SceneObject basis, Vector3 at, float radius, float width, Color color)
    {
        // The wheels of one base share this name, so they can't be told apart by it.
        var o = new SceneObject(basis.Name + ".Wheel", basis.Transform);
        o.Transform.LocalPosition = at;
        Wheel(o, radius, width, color);
    }

    /// <summary>Two side beams, cross beams and a deck in the base's box, lifted on its wheels.</summary>
    static void Frame(SceneObject basis, Vector3 size, Color main, Color dark, float wheel)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f, hz = size.Z * 0.5f;
        // The height of the wheels' centres, which callers must get with the same radius they pass
        // in. The deck is laid 0.12 m above and overlaps the beams' tops by 1 cm.
        float y = -hy + wheel;
        Part(basis, "BeamL", PrimitiveShape.Box, new Vector3(-hx + 0.1f, y, 0), new Vector3(0.18f, 0.2f, size.Z), main);
        Part(basis, "BeamR", PrimitiveShape.Box, new Vector3(hx - 0.1f, y, 0), new Vector3(0.18f, 0.2f, size.Z), main);
        for (int i = 0; i < 3; i++)
            Part(basis, "Cross" + i, PrimitiveShape.Box, new Vector3(0, y, (i - 1) * hz * 0.8f), new Vector3(size.X - 0.1f, 0.14f, 0.16f), dark);
        Part(basis, "Deck", PrimitiveShape.Box, new Vector3(0, y + 0.12f, 0), new Vector3(size.X * 0.8f, 0.06f, size.Z * 0.9f), Shade(main, 0.85f));
        // Both axles sit at 0.6 of hz, under the wheels that Base places there, and reach 0.1 m
        // past each side of the box to end inside them.
        Part(basis, "Axle", PrimitiveShape.Cylinder, new Vector3(0, y - 0.02f, -hz * 0.6f), Vector3.Zero, Iron, AlongX).Also(a => { a.Radius = 0.05f; a.Height = size.X + 0.2f; });
        Part(basis, "Axle2", PrimitiveShape.Cylinder, new Vector3(0, y - 0.02f, hz * 0.6f), Vector3.Zero, Iron, AlongX).Also(a => { a.Radius = 0.05f; a.Height = size.X + 0.2f; });
    }

    /// <summary>A pole with a pennant in the side's colour, so that a machine shows whose it is.</summary>
    static void Flag(SceneObject basis, Vector3 at, Color side)
    {
        // The centre is raised by half the pole's height, so its foot stands exactly at the given
        // point. The pennant hangs behind it, just below the top.
        Part(basis, "FlagPole", PrimitiveShape.Cylinder, at + new Vector3(0, 0.6f, 0), Vector3.Zero, Iron).Also(p => { p.Radius = 0.03f; p.Height = 1.2f; });
        Part(basis, "Flag", PrimitiveShape.Box, at + new Vector3(0, 1.05f, -0.22f), new Vector3(0.03f, 0.28f, 0.42f), side);
    }

    /// <summary>
    /// Makes one drawn part as a child of the parent, placed in the parent's space. Only a box
    /// takes its size from the argument; for other shapes the caller must set Radius and Height, or
    /// the scale, on the returned renderer. The rotation is nullable because a default Quaternion
    /// is all zeros, which is not the identity.
    /// </summary>
    static MeshRenderer Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var o = new SceneObject(parent.Name + "." + name, parent.Transform);
        o.Transform.SetLocalPositionAndRotation(at, rotation ?? Quaternion.Identity);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        if (shape == PrimitiveShape.Box) r.Size = size;
        r.Color = color;
        return r;
    }

    /// <summary>
    /// Scales the three colour channels and keeps alpha, so a factor below 1 darkens without making
    /// the part transparent.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Lets a part be adjusted in the same statement that creates it. It suits reference types such
    /// as MeshRenderer; a struct would reach the action as a copy and come back unchanged.
    /// </summary>
    static T Also<T>(this T value, Action<T> set)
    {
        set(value);
        return value;
    }
}
