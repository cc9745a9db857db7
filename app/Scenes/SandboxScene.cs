/*
 * Builds a test yard in code and then keeps it moving with one director component. The build
 * creates the scenery, navigation mesh, agents, target, fountain, cameras and caption, and hands
 * the director those it must drive. From its first frame the director runs three endless routines
 * side by side, for boulders, the humanoid and the cameras, while its frame step moves the target
 * and sends the agents after it. The routines share no state with each other, so each keeps its
 * own timing.
 */
using System.Collections;
using System.Numerics;
using Game.Scripts.Behaviours;
using Platform.Animation;
using Platform.Cameras;
using Platform.Core;
using Platform.Mathematics;
using Platform.Navigation;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace App.Scenes;

/// <summary>
/// The developers' and designers' window on the engine's services: boulders rolling down a slope and off its edge,
/// agents walking round obstacles to moving targets, a humanoid that falls back, stands up and goes limp as a
/// ragdoll, particles, and the main camera blending between two virtual cameras.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Register(SceneManager scenes) => scenes.Register(Name, _ => Build());

    private static void Build()
    {
        Engine engine = Engine.Current;
        engine.CreateObject("Render Settings").AddComponent<RenderSettings>();
        SceneObject sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(55f, 160f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.8f;

        SceneObject main = engine.CreateObject("Main Camera");
        main.Tag = Tags.MainCamera;
        main.AddComponent<Camera>().FieldOfView = 58f;
        main.AddComponent<CameraBrain>();

        // A flat yard for the agents, and a slope down to an edge for the boulders.
        Box(engine, "Yard", new Vector3(0f, -0.5f, -8f), new Vector3(18f, 1f, 24f), Quaternion.Identity, Color.FromHex("#EBCB8B"));
        // Tilted by 12 degrees, the 20-unit length puts the two ends about 10 * sin 12 = 2.1 above
        // and below the centre, a drop of roughly 4.2.
        Box(engine, "Slope", new Vector3(0f, 1.6f, -29.6f), new Vector3(10f, 1f, 20f), VectorMath.Euler(12f, 0f, 0f), Color.FromHex("#D9B36C"));
        Box(engine, "Wall A", new Vector3(-3f, 1f, -6f), new Vector3(5f, 2f, 0.6f), Quaternion.Identity, Color.FromHex("#8E8477"));
        Box(engine, "Wall B", new Vector3(3.5f, 1f, -12f), new Vector3(5f, 2f, 0.6f), VectorMath.Euler(0f, 25f, 0f), Color.FromHex("#8E8477"));

        // The mesh is described by hand and not read from the boxes above. The area repeats the
        // yard's 18 by 24 and the obstacles repeat the walls' positions, footprints and the 25
        // degree turn, so a wall moved in one place must be moved in the other, or agents will
        // walk through it or round nothing.
        NavMesh mesh = NavMesh.Build("Sandbox yard",
            [WalkableArea.Flat(new Vector3(0f, 0f, -8f), 18f, 24f)],
            [NavObstacle.Box(new Vector3(-3f, 0f, -6f), 5f, 0.6f), NavObstacle.Box(new Vector3(3.5f, 0f, -12f), 5f, 0.6f, 25f)]);
        engine.GetOrAddSystem<NavigationSystem>().SetMesh(mesh);

        SceneObject director = engine.CreateObject("Sandbox Director");
        SandboxDirector d = director.AddComponent<SandboxDirector>();

        for (int i = 0; i < 3; i++)
        {
            SceneObject agent = engine.CreateObject("Agent " + i);
            // Starts at x = -6, 0 and 6, with z = 2 inside the yard, which ends at z = 4.
            agent.Transform.Position = new Vector3(-6f + (i * 6f), 0f, 2f);
            NavAgent nav = agent.AddComponent<NavAgent>();
            // Speeds of 3.5, 4.5 and 5.5 make the agents spread out on the way.
            nav.Speed = 3.5f + i;
            nav.Acceleration = 20f;
            nav.AngularSpeed = 540f;
            nav.StoppingDistance = 0.3f;
            MeshRenderer body = agent.AddComponent<MeshRenderer>();
            body.Mesh = PrimitiveMesh.Capsule;
            body.LocalSize = new Vector3(0.8f, 1.8f, 0.8f);
            // Half the 1.8 height, so the capsule stands on the object's origin instead of being
            // sunk to its waist.
            body.LocalOffset = new Vector3(0f, 0.9f, 0f);
            // One colour per agent: raising the loop's count without adding a colour throws an
            // index error here.
            body.Color = new[] { Color.FromHex("#3498DB"), Color.FromHex("#9B59B6"), Color.FromHex("#1ABC9C") }[i];
            d.Agents.Add(nav);
        }

        SceneObject target = engine.CreateObject("Moving Target");
        MeshRenderer marker = target.AddComponent<MeshRenderer>();
        marker.Mesh = PrimitiveMesh.Cylinder;
        marker.LocalSize = new Vector3(1f, 0.05f, 1f);
        marker.Color = Color.FromHex("#FFD23F");
        marker.Lit = false;
        d.Target = target.Transform;

        SceneObject spring = engine.CreateObject("Fountain");
        spring.Transform.Position = new Vector3(6.5f, 0.2f, 0f);
        ParticleEmitter fountain = spring.AddComponent<ParticleEmitter>();
        fountain.Looping = true;
        fountain.RateOverTime = 40f;
        fountain.StartSpeedMin = 4f;
        fountain.StartSpeedMax = 6f;
        fountain.StartSizeMin = 0.1f;
        fountain.StartSizeMax = 0.18f;
        fountain.StartColor = Color.FromHex("#9AD7FF");
        fountain.Direction = Vector3.UnitY;
        fountain.ConeAngle = 18f;
        fountain.GravityModifier = 1f;
        fountain.SimulationSpace = SimulationSpace.World;
        fountain.Play();

        d.WideCamera = VirtualAt(engine, "Wide Camera", new Vector3(0f, 16f, 16f), new Vector3(0f, 0f, -12f));
        d.CloseCamera = VirtualAt(engine, "Close Camera", new Vector3(10f, 6f, 4f), new Vector3(0f, 1f, -4f));
        // Only the wide camera starts active. The director flips the pair from that state, so both
        // must not start the same way.
        d.CloseCamera.SceneObject.SetActive(false);

        SceneObject canvasObject = engine.CreateObject("Sandbox Canvas");
        canvasObject.AddComponent<Canvas>();
        RectTransform label = engine.CreateObject("Caption", canvasObject.Transform).AddComponent<RectTransform>();
        // With anchors and pivot all at the top centre, the offset of -60 below is measured from
        // the canvas's top edge to the label's own top edge.
        label.AnchorMin = label.AnchorMax = label.Pivot = new Vector2(0.5f, 1f);
        label.SizeDelta = new Vector2(1000f, 140f);
        label.AnchoredPosition = new Vector2(0f, -60f);
        Text caption = label.SceneObject.AddComponent<Text>();
        caption.FontSize = 48f;
        caption.Alignment = TextAlignment.MiddleCenter;
        caption.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        caption.OutlineWidth = 3f;
        d.Caption = caption;
    }

    /// <summary>
    /// The collider and the mesh take the same size, so what is seen is what things collide with.
    /// The size goes to the components and the transform's scale is left alone.
    /// </summary>
    private static void Box(Engine engine, string name, Vector3 position, Vector3 size, Quaternion rotation, Color color)
    {
        SceneObject o = engine.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.AddComponent<BoxCollider>().Size = size;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Cube;
        r.LocalSize = size;
        r.Color = color;
    }

    private static VirtualCamera VirtualAt(Engine engine, string name, Vector3 position, Vector3 lookAt)
    {
        SceneObject o = engine.CreateObject(name);
        o.Transform.Position = position;
        // Needs the position set first, since the direction to the point is worked out from where
        // the object stands.
        o.Transform.LookAt(lookAt);
        return o.AddComponent<VirtualCamera>();
    }
}

/// <summary>Drives the sandbox: boulders, moving targets, a humanoid's stumbles and fall, camera switches.</summary>
public sealed class SandboxDirector : Component
{
    /// <summary>
    /// The body of the current cycle, kept so the next cycle can destroy it; null until the first
    /// cycle starts.
    /// </summary>
    private SceneObject? _humanoid;

    /// <summary>
    /// Filled by the scene's build. An agent's index here decides which side of the target it heads
    /// for.
    /// </summary>
    public List<NavAgent> Agents { get; } = [];

    public Transform? Target { get; set; }

    public VirtualCamera? WideCamera { get; set; }

    public VirtualCamera? CloseCamera { get; set; }

    public Text? Caption { get; set; }

    public int BouldersReleased { get; private set; }

    /// <summary>
    /// One template shared by all the boulders, made once for the class.
    /// </summary>
    private static readonly ObjectTemplate Boulder = Game.Scripts.Data.CharacterTemplates.Boulder(1f, 60f);

    /// <summary>
    /// Goes up when a body goes limp, not when it is created, so it trails the number of humanoids
    /// made by one until then.
    /// </summary>
    public int HumanoidsRagdolled { get; private set; }

    /// <summary>
    /// Waiting for the first frame lets the build assign the properties first. With a camera still
    /// missing, the switching routine would end at once and nothing here would start it again.
    /// </summary>
    protected override void OnFirstFrame()
    {
        StartRoutine(Boulders());
        StartRoutine(Humanoid());
        StartRoutine(CameraSwitches());
    }

    protected override void OnFrame()
    {
        if (Target is null)
        {
            return;
        }

        float t = Engine.Time.Now * 0.35f;
        // The target weaves along a closed curve, x taking 2π / 0.35, about 18 seconds, per swing
        // and z about 14. It covers x from -6 to 6 and z from -17 to -1, which stays on the yard;
        // 0.02 lifts the marker just off the ground.
        Target.Position = new Vector3(6f * MathF.Cos(t), 0.02f, -9f + (8f * MathF.Sin(t * 1.3f)));
        for (int i = 0; i < Agents.Count; i++)
        {
            // Offsets of -1.2, 0 and 1.2 keep three agents from aiming at one point. They grow
            // with the index: a fifth agent would get 3.6 and, with the target at x = 6, aim at
            // 9.6, past the yard's edge at 9.
            Agents[i].SetDestination(Target.Position + new Vector3((i - 1) * 1.2f, 0f, 0f));
        }
    }

    private IEnumerator Boulders()
    {
        while (true)
        {
            SceneObject boulder = Engine.Instantiate(Boulder);
            // The range of 3.5 either side leaves 1.5 units to each edge of the 10-wide slope.
            boulder.Transform.Position = new Vector3(GameRandom.Range(-3.5f, 3.5f), 5.5f, -38f);
            // Runs after the boulder is in place; a template without this behaviour is simply
            // skipped.
            boulder.GetComponent<BoulderBehaviour>()?.Init();
            BouldersReleased++;
            yield return Wait.Seconds(2.5f);
        }
    }

    /// <summary>
    /// One cycle lasts 1.5 + 3 + 2 + 3.5 = 10 seconds. Each cycle builds a new body, because the
    /// last one has been left limp with its physics switched on.
    /// </summary>
    private IEnumerator Humanoid()
    {
        while (true)
        {
            _humanoid?.Destroy();
            _humanoid = Engine.CreateObject("Humanoid");
            _humanoid.Transform.Position = new Vector3(-5f, 0f, -2f);
            _humanoid.Transform.Rotation = VectorMath.Euler(0f, 180f, 0f);
            HumanoidRig rig = HumanoidRig.Build(_humanoid.Transform);
            Game.Scripts.Data.CharacterTemplates.AddLimbs(rig, Color.FromHex("#F3C9A5"), Color.FromHex("#E67E22"));
            // Gives seven bones the parts of a ragdoll, all dormant while the animator moves them.
            // The other bones get no body and just follow their parents.
            foreach ((HumanBone bone, Transform t) in rig.Bones)
            {
                Vector3 tip = rig.GetBoneTip(bone);
                if (bone is HumanBone.Hips or HumanBone.Chest or HumanBone.Head or HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg
                    or HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg)
                {
                    Rigidbody body = t.SceneObject.AddComponent<Rigidbody>();
                    body.IsKinematic = true;
                    body.Mass = 6f;
                    CapsuleCollider c = t.SceneObject.AddComponent<CapsuleCollider>();
                    c.Radius = 0.1f;
                    // The floor of 0.2 is twice the radius, the least height at which a capsule
                    // keeps its two round ends: a tip 0.05 away still gives 0.2.
                    c.Height = MathF.Max(tip.Length(), 0.2f);
                    // The tip is taken as an offset from the bone, so half of it centres the
                    // capsule between joint and tip.
                    c.Center = tip * 0.5f;
                    c.Enabled = false;
                    // Joins a bone only to its direct parent, and only if that parent already has
                    // its body. This relies on the rig listing parents before children; a child
                    // met first would get no joint and fall away on its own.
                    if (t.Parent?.SceneObject.GetComponent<Rigidbody>() is { } parentBody)
                    {
                        t.SceneObject.AddComponent<Joint>().ConnectedTo = parentBody;
                    }
                }
            }

            Animator animator = _humanoid.AddComponent<Animator>();
            animator.Controller = HumanoidAnimation.CreateController();
            animator.Bind(rig);

            Say("Idle, then a stumble: fall back and stand up");
            yield return Wait.Seconds(1.5f);
            animator.SetTrigger(HumanoidAnimation.FallBackTrigger);
            yield return Wait.Seconds(3f);
            Say("Celebrating");
            animator.SetTrigger(HumanoidAnimation.CelebrateTrigger);
            yield return Wait.Seconds(2f);
            Say("Ragdoll: the body goes limp");
            // Has to stop before the bodies are released, or the animator would go on writing
            // poses over what the physics does.
            animator.Enabled = false;
            foreach (Rigidbody body in _humanoid.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            {
                body.IsKinematic = false;
                // A velocity change ignores mass, so all the parts set off together at 1 up and
                // 2.5 along z and the joints are not jerked apart.
                body.AddForce(new Vector3(0f, 1f, 2.5f), ForceMode.VelocityChange);
            }

            // The colliders were created disabled; without this step the limp body would have
            // nothing to land with.
            foreach (Collider c in _humanoid.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                c.Enabled = true;
            }

            HumanoidsRagdolled++;
            yield return Wait.Seconds(3.5f);
        }
    }

    private IEnumerator CameraSwitches()
    {
        while (WideCamera is not null && CloseCamera is not null)
        {
            yield return Wait.Seconds(5f);
            // Read once before either change, and both cameras are set from it, so one is on and
            // the other off after each switch.
            bool wide = WideCamera.SceneObject.ActiveSelf;
            WideCamera.SceneObject.SetActive(!wide);
            CloseCamera.SceneObject.SetActive(wide);
        }
    }

    /// <summary>
    /// The caption is optional: without one, the routines run the same and the text is dropped.
    /// </summary>
    private void Say(string text)
    {
        if (Caption is not null)
        {
            Caption.Value = text;
        }
    }
}
