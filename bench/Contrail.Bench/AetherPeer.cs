using System.Diagnostics;
using Contrail.Engine.Mathematics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Contrail.Bench;

/// <summary>
/// The engine benchmark's scene on Aether.Physics2D, a port of Box2D: the same bodies, shapes, speeds and
/// turns drawn from the same seed, every fixture a sensor, no gravity. Each frame steers and bounces the
/// bodies as the Contrail scene's components do, then steps the world by 1/60 s. Both engines run in one
/// thread; the peer's own threading thresholds are left at their defaults, which keep it in one thread.
/// </summary>
internal sealed class AetherPeer
{
    private const float DegreesToRadians = MathF.PI / 180f;

    private readonly AetherWorld _world;
    private readonly Body[] _bodies;
    private readonly float[] _turn;
    private readonly float _side;
    private readonly double[] _times;
    private readonly double[] _stepTimes;
    private int _measured;
    private long _allocated;
    private long _newContacts;
    private long _newContactsMeasured;

    public AetherPeer(int size, float areaPerBody, int frames, int seed)
    {
        Size = size;
        _times = new double[frames];
        _stepTimes = new double[frames];
        _side = MathF.Sqrt(size * areaPerBody);
        _world = new AetherWorld(new AetherVector(0f, 0f));
        _world.ContactManager.BeginContact = CountContact;
        _bodies = new Body[size];
        _turn = new float[size];
        var random = new SharedRandom(seed);
        // The draws in the order the Contrail scene makes them, so both start from the same bodies.
        for (int i = 0; i < size; i++)
        {
            var position = new AetherVector(random.Range(0f, _side), random.Range(0f, _side));
            float rotation = random.Range(0f, 360f) * DegreesToRadians;
            var body = _world.CreateBody(position, rotation, BodyType.Dynamic);
            body.SleepingAllowed = false;
            float heading = random.Range(0f, MathF.Tau), speed = random.Range(2f, 6f);
            body.LinearVelocity = new AetherVector(MathF.Cos(heading) * speed, MathF.Sin(heading) * speed);
            body.AngularVelocity = random.Range(-90f, 90f) * DegreesToRadians;
            switch (i % 4)
            {
                case 0:
                case 2:
                    body.CreateCircle(0.4f, 1f).IsSensor = true;
                    break;
                case 1:
                    // The arrow is concave: two convex halves, as the Contrail collider splits it.
                    body.CreatePolygon(Triangle(new(0f, 0.5f), new(0f, -0.15f), new(0.35f, -0.4f)), 1f).IsSensor = true;
                    body.CreatePolygon(Triangle(new(0f, 0.5f), new(-0.35f, -0.4f), new(0f, -0.15f)), 1f).IsSensor = true;
                    break;
                default:
                    body.CreateRectangle(0.7f, 0.5f, 1f, AetherVector.Zero).IsSensor = true;
                    break;
            }
            _turn[i] = random.Range(-0.02f, 0.02f);
            _bodies[i] = body;
        }
    }

    public int Size { get; }
    public double MedianMs => Percentile(_times, 0.5);
    public double MeanMs => _times.Average();
    public double P99Ms => Percentile(_times, 0.99);
    public double StepMedianMs => Percentile(_stepTimes, 0.5);
    public double StepMeanMs => _stepTimes.Average();
    public double BytesPerFrame => (double)_allocated / Math.Max(1, _measured);
    public double NewContactsPerFrame => (double)_newContactsMeasured / Math.Max(1, _measured);
    public int Touching
    {
        get
        {
            int n = 0;
            foreach (var c in _world.ContactList)
            {
                if (c.IsTouching) n++;
            }
            return n;
        }
    }

    public void Warm(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    public void Measure(int frames)
    {
        long contactsBefore = _newContacts;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            long stepStart = Frame();
            long end = Stopwatch.GetTimestamp();
            _times[_measured + i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            _stepTimes[_measured + i] = Stopwatch.GetElapsedTime(stepStart, end).TotalMilliseconds;
        }
        _allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        _measured += frames;
        _newContactsMeasured += _newContacts - contactsBefore;
        if (_newContacts == contactsBefore) throw new InvalidOperationException("no contacts began on the peer: the scene is not doing its job");
    }

    /// <summary>Steers every body, then steps the world; returns the timestamp at which the step began.</summary>
    private long Frame()
    {
        for (int i = 0; i < _bodies.Length; i++)
        {
            var body = _bodies[i];
            var v = body.LinearVelocity;
            float c = MathF.Cos(_turn[i]), s = MathF.Sin(_turn[i]);
            v = new AetherVector(v.X * c - v.Y * s, v.X * s + v.Y * c);
            var p = body.Position;
            if ((p.X < 0f && v.X < 0f) || (p.X > _side && v.X > 0f)) v.X = -v.X;
            if ((p.Y < 0f && v.Y < 0f) || (p.Y > _side && v.Y > 0f)) v.Y = -v.Y;
            body.LinearVelocity = v;
        }
        long stepStart = Stopwatch.GetTimestamp();
        _world.Step(1f / 60f);
        return stepStart;
    }

    private bool CountContact(Contact contact)
    {
        // One count per pair of bodies, as the Contrail scene counts one per pair of colliders.
        if (contact.FixtureA.Body != contact.FixtureB.Body) _newContacts++;
        return true;
    }

    private static Vertices Triangle(AetherVector a, AetherVector b, AetherVector c) => new() { a, b, c };

    private static double Percentile(double[] times, double p)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }
}
