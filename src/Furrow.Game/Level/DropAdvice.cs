using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;

namespace Furrow.Game.Level;

/// <summary>
/// The advice on the cargo-dropped panel names what happened just before the load came off: a hard bend, a bump
/// (logs across the track) or a collision; a neutral line when it was none of them. It sits on the tractor, which
/// it watches every physics step, and writes the line when the drop volume reports the load gone.
/// </summary>
public sealed class DropAdvice : Component
{
    public drop? Drop;

    public TextLabel? Text;

    public string BendText = "Drive slower on the bends next time.";

    public string BumpText = "It bounced off over the bumps: crawl over them next time.";

    public string CollisionText = "It came off when you hit something: give obstacles more room.";

    public string NeutralText = "The load came off the bed: drive gently next time.";

    /// <summary>Sideways pull (speed times turn rate, m/s²) from which a bend counts as hard.</summary>
    public float HardBend = 2.5f;

    /// <summary>How near a bump (metres, on the ground) the tractor counts as going over it.</summary>
    public float BumpReach = 4f;

    /// <summary>How long before the drop (seconds) a bend, bump or collision counts as its cause.</summary>
    public float Window = 2.5f;

    public double LastBend { get; private set; } = double.NegativeInfinity;

    public double LastBump { get; private set; } = double.NegativeInfinity;

    public double LastCollision { get; private set; } = double.NegativeInfinity;

    private readonly List<SceneObject> _bumps = [];
    private bool _bumpsFound;
    private bool _written;

    /// <summary>
    /// The advice for the drop at <paramref name="at"/>: a collision shortly before it first (a hit also swings the
    /// tractor round, which reads as a bend), otherwise the later of a hard bend and a bump, otherwise the neutral line.
    /// </summary>
    public string AdviceFor(double at)
    {
        double bend = Recent(LastBend, at), bump = Recent(LastBump, at), hit = Recent(LastCollision, at);
        if (hit > double.NegativeInfinity)
        {
            return CollisionText;
        }
        if (bump > double.NegativeInfinity && bump >= bend)
        {
            return BumpText;
        }
        return bend > double.NegativeInfinity ? BendText : NeutralText;
    }

    /// <summary>Sets what was seen and when (a test's table of cases).</summary>
    internal void Saw(double bend, double bump, double collision)
    {
        LastBend = bend;
        LastBump = bump;
        LastCollision = collision;
    }

    private double Recent(double t, double at) => t <= at && at - t <= Window ? t : double.NegativeInfinity;

    protected override void OnStep()
    {
        RigidBody? body = Get<RigidBody>();
        // What happens after the drop is no cause of it.
        if (body is null || body.IsKinematic || Drop is null || !Drop.Object.ActiveInTree || Drop.DroppedAt >= 0)
        {
            return;
        }
        double now = Runtime.Time.Now;
        Vector3 v = body.Velocity with { Y = 0f };
        if (MathF.Abs(body.AngularVelocity.Y) * v.Length() >= HardBend)
        {
            LastBend = now;
        }
        if (!_bumpsFound)
        {
            _bumpsFound = true;
            Runtime.FindAllWithTag("Bump", _bumps);
        }
        Vector3 p = Placement.Position;
        for (int k = 0; k < _bumps.Count; k++)
        {
            SceneObject b = _bumps[k];
            if (!b.Exists || !b.ActiveInTree)
            {
                continue;
            }
            Vector3 d = b.Placement.Position - p;
            if (d.X * d.X + d.Z * d.Z <= BumpReach * BumpReach)
            {
                LastBump = now;
                break;
            }
        }
    }

    protected override void OnTouchBegin(SceneObject other)
    {
        // The load itself, the ground and the tractor's own parts are not what it ran into.
        if (other.Tag == "droping" || other.Get<TerrainCollider>() is not null || Under(other, Object) || (Drop is not null && Drop.DroppedAt >= 0))
        {
            return;
        }
        LastCollision = Runtime.Time.Now;
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }

    protected override void OnFrame()
    {
        if (_written || Drop is null || Drop.DroppedAt < 0 || Text is null)
        {
            return;
        }
        _written = true;
        Text.Text = AdviceFor(Drop.DroppedAt);
    }
}
