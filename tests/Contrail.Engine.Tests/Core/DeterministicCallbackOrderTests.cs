using System.Security.Cryptography;
using System.Text;
using Contrail.Engine.Core;

namespace Contrail.Engine.Tests.Core;

public class DeterministicCallbackOrderTests
{
    // Taken from the frame loop as it stood before its walks asked for memory ahead: the same churn must give
    // the same callbacks in the same order, frame by frame, with the processor's vector instructions or without.
    private const string ExpectedDigest = "7E2E22AC38EC51A52C02828D4B18B5E197D02068A11809C47DD8A03D6A3EFD72";

    [Fact]
    public void Callbacks_keep_their_order_while_callbacks_switch_off_add_destroy_copy_and_move_components()
    {
        var host = TestWorlds.Create(seed: 97);
        var world = host.World;
        var crowd = new Crowd();
        Crowd.Current = crowd;
        for (int i = 0; i < 45; i++)
        {
            var root = world.CreateObject("root" + i);
            crowd.Objects.Add(root);
            Populate(root, i);
            for (int k = 0; k < i % 3; k++)
            {
                var child = world.CreateObject($"child{i}.{k}", root.Transform);
                crowd.Objects.Add(child);
                Populate(child, i + k + 1);
            }
        }

        void Populate(GameObject go, int n)
        {
            go.AddComponent<Churner>();
            if (n % 2 == 0) go.AddComponent<Ticker>();
            if (n % 5 == 0) go.AddComponent<Churner>();
        }

        for (int frame = 0; frame < 90; frame++)
        {
            crowd.Frame = frame;
            host.Step();
        }

        Assert.True(crowd.Calls > 20_000, $"only {crowd.Calls} callbacks: the churn is not doing its job");
        Assert.True(crowd.GrewDuringPass, "no list grew during a pass");
        Assert.Equal(ExpectedDigest, crowd.Digest());
    }

    /// <summary>What the crowd's callbacks share: the log, the objects to act on and the numbering.</summary>
    private sealed class Crowd
    {
        // Components made by the churn find the crowd here, since their creation call comes before any field set.
        [ThreadStatic] public static Crowd? Current;

        private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        private readonly StringBuilder _line = new();
        public readonly List<GameObject> Objects = new();
        public int Frame;
        public int NextId;
        public long Calls;
        public bool GrewDuringPass;

        public void Log(string kind, int id)
        {
            Calls++;
            _line.Clear().Append(Frame).Append(' ').Append(kind).Append(' ').Append(id).Append('\n');
            _hash.AppendData(Encoding.ASCII.GetBytes(_line.ToString()));
        }

        public string Digest() => Convert.ToHexString(_hash.GetHashAndReset());
    }

    /// <summary>Writes every callback it gets and now and then changes the crowd around it.</summary>
    private class Churner : Component
    {
        public Crowd Crowd = Crowd.Current!;
        public int Id;

        protected internal override void Awake()
        {
            Id = Crowd.NextId++;
            Crowd.Log("awake", Id);
        }

        protected internal override void OnEnable() => Crowd.Log("enable", Id);
        protected internal override void OnDisable() => Crowd.Log("disable", Id);
        protected internal override void Start() => Crowd.Log("start", Id);
        protected internal override void OnDestroy() => Crowd.Log("destroy", Id);

        protected internal override void Update()
        {
            Crowd.Log("update", Id);
            // Once, early in a pass: enough newcomers (400 on ~90 live ones) to move the lists to bigger arrays, then a later
            // component switched off and on again, which leaves its place and so misses the rest of this pass.
            if (Crowd.Frame == 20 && !Crowd.GrewDuringPass)
            {
                Crowd.GrewDuringPass = true;
                var active = Crowd.Objects.Where(o => o.ActiveInHierarchy).ToList();
                for (int i = 0; i < 400; i++) active[i % active.Count].AddComponent<Churner>();
                var later = Crowd.Objects.Last(o => o.ActiveInHierarchy).GetComponent<Churner>()!;
                later.Enabled = false;
                later.Enabled = true;
            }
            Churn();
        }

        protected internal override void LateUpdate()
        {
            Crowd.Log("late", Id);
            Churn();
        }

        protected internal override void FixedUpdate()
        {
            Crowd.Log("fixed", Id);
            Churn();
        }

        private void Churn()
        {
            var r = World.Random;
            if (r.Value() > 0.03f) return;
            var objects = Crowd.Objects;
            var target = objects[r.Range(0, objects.Count)];
            switch (r.Range(0, 7))
            {
                case 0:
                    foreach (var c in target.Components) c.Enabled = !c.Enabled;
                    break;
                case 1:
                    target.SetActive(!target.ActiveSelf);
                    break;
                case 2:
                    if (objects.Count > 30) World.Destroy(target);
                    break;
                case 3:
                    if (!target.IsDestroyed) target.AddComponent<Ticker>();
                    break;
                case 4:
                    var parent = objects[r.Range(0, objects.Count)];
                    if (target.IsDestroyed || parent.IsDestroyed) break;
                    if (parent == target || parent.Transform.IsChildOf(target.Transform)) target.Transform.SetParent(null);
                    else target.Transform.SetParent(parent.Transform);
                    break;
                case 5:
                    if (target.IsAlive && objects.Count < 400) objects.Add(World.Instantiate(target));
                    break;
                default:
                    Log("routine");
                    StartCoroutine(Blink());
                    break;
            }
        }

        private void Log(string kind) => Crowd.Log(kind, Id);

        private IEnumerator<object?> Blink()
        {
            yield return null;
            Log("blink");
            Enabled = false;
            yield return null;
            Log("after blink");
        }
    }

    /// <summary>Per-frame calls only: a component the after-update and physics-step lists never hold.</summary>
    private sealed class Ticker : Component
    {
        public Crowd Crowd = Crowd.Current!;
        private int _id = -1;

        protected internal override void Update()
        {
            if (_id < 0) _id = Crowd.NextId++;
            Crowd.Log("tick", _id);
        }
    }
}
