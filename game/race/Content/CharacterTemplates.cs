/*
 * Assembles players, bots and boulders in code, each as an ObjectTemplate whose callback adds
 * components to a root object and wires them together. Player and Bot share BuildCharacter, which
 * calls BuildBody for the rig, limbs, animator, ragdoll and wardrobe, and then add their own
 * controller. Abilities are only copied onto the controllers here. Clothing is created hidden, and
 * CharacterBodyBehaviour.Init later shows one piece per category, with ActiveLink carrying that
 * choice over to the mirrored half of a pair.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data.Levels;
using Game.Scripts.Helpers;
using Orvel.InventoryModule;
using Platform.Animation;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.Navigation;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scripts.Data;

/// <summary>
/// Builds the racers' templates from the designers' data: a trigger capsule on the "Character" layer with its
/// navigation agent, a humanoid body dressed from the wardrobe that goes limp as a ragdoll, a flag over the head and
/// a sweat effect. The player wears a bright marker ring so it reads at a glance among the bots.
/// </summary>
public static class CharacterTemplates
{
    /// <summary>
    /// Used for both the trigger capsule and the navigation agent, so a racer is as wide to the
    /// mesh as it is to a boulder.
    /// </summary>
    public const float CapsuleRadius = 0.45f;
    public const float CapsuleHeight = 1.8f;
    public const string RagdollLayer = "Ragdoll";

    public static readonly Color PlayerMarkerColor = Color.FromHex("#FFD23F");

    // Every racer of every race runs the same state machine; each animator compiles its own playback and parameters
    // from it and only reads it afterwards, so it is made once rather than six times a race.
    private static readonly AnimatorController HumanoidController = HumanoidAnimation.CreateController();

    public static ObjectTemplate Player(RaceContent content, InventoryObject? inventory) => new("Player", root =>
    {
        root.Tag = "Player";
        // Comes first because it creates both the character and the flag indicator that the
        // controller is wired to below.
        CharacterBehaviour character = BuildCharacter(root, content.Clothing, content.Player.StoppingDistance, content.Player.TurnSpeed, isPlayer: true);
        PlayerController player = root.AddComponent<PlayerController>();
        player.character = character;
        player.playerInventory = inventory;
        player.flagIndicator = root.GetComponentInChildren<NationalityIndicatorBehaviour>(includeInactive: true);
        player.flagSprite = content.PlayerFlag;
        player.minSpeed = content.Player.MinSpeed;
        player.maxSpeed = content.Player.MaxSpeed;
        player.acceleration = content.Player.Acceleration;
        player.oxygenDrainSpeed = content.Player.OxygenDrainSpeed;
        player.oxygenFillSpeed = content.Player.OxygenFillSpeed;
    });

    public static ObjectTemplate Bot(RaceContent content) => new("Bot", root =>
    {
        CharacterBehaviour character = BuildCharacter(root, content.Clothing, content.Bots.StoppingDistance, content.Bots.TurnSpeed, isPlayer: false);
        BotController bot = root.AddComponent<BotController>();
        bot.character = character;
        bot.flagIndicator = root.GetComponentInChildren<NationalityIndicatorBehaviour>(includeInactive: true);
        bot.flagSprites = [.. content.Flags];
        // The intervals are passed on whole; each bot draws its own values from them in
        // Initialize, so bots from one template still differ.
        bot.minSpeedInterval = content.Bots.MinSpeed;
        bot.maxSpeedInterval = content.Bots.MaxSpeed;
        bot.accelerationInterval = content.Bots.Acceleration;
        bot.oxygenDrainSpeedInterval = content.Bots.OxygenDrainSpeed;
        bot.oxygenFillSpeedInterval = content.Bots.OxygenFillSpeed;
    });

    public static ObjectTemplate Boulder(float radius, float mass, float drag = 0f) => new("Boulder", root =>
    {
        // Racers depend on both marks: the tag makes a touch deadly in
        // CharacterBehaviour.OnTriggerEntered, and the layer lets the danger search in its OnFrame
        // find the boulder.
        root.Tag = "Boulder";
        root.Layer = Layers.NameToLayer("Obstacle");
        SphereCollider collider = root.AddComponent<SphereCollider>();
        collider.Radius = radius;
        // Friction turns the spin given by BoulderBehaviour.Init into forward rolling, and zero
        // angular drag keeps that spin from being damped.
        collider.Friction = 0.9f;
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.AngularDrag = 0f;
        body.Drag = drag;
        MeshRenderer rock = root.AddComponent<MeshRenderer>();
        rock.Mesh = PrimitiveMesh.Sphere;
        // The size is a diameter: radius 1.5 gives a rock 3 units across, matching its collider.
        rock.LocalSize = new Vector3(radius * 2f);
        rock.Color = Color.FromHex("#7A6A5C");

        // A lighter band so the roll is visible.
        MeshRenderer stripe = MeshRenderer.CreateShape(root.Transform, "Band", Vector3.Zero, PrimitiveMesh.Cylinder,
            new Vector3(radius * 2.02f, radius * 0.35f, radius * 2.02f), Color.FromHex("#A08C78"));
        // Tips the cylinder's axis from y to x, the axis the boulder is spun about. With radius 1
        // the band is 2.02 across and 0.35 wide, so its rim stands 0.01 proud of the rock.
        stripe.LocalRotation = VectorMath.Euler(0f, 0f, 90f);

        BoulderBehaviour boulder = root.AddComponent<BoulderBehaviour>();
        // Init applies its torque through this reference; left null, the boulder would get no
        // push.
        boulder.rigidbody = body;
        boulder.collider = collider;
    });

    /// <summary>
    /// Builds everything the two kinds of racer share. Parts are created first and handed to the
    /// CharacterBehaviour last; its Init uses the agent and the collider without a null check, so
    /// both must be set here.
    /// </summary>
    private static CharacterBehaviour BuildCharacter(SceneObject root, ClothingCatalogue clothing, float stoppingDistance, float turnSpeed, bool isPlayer)
    {
        Engine engine = Engine.Current;
        root.Layer = Layers.NameToLayer("Character");

        CapsuleCollider capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        // Raised by half the height, so the capsule spans 0 to 1.8 above the root, which lies at
        // the feet.
        capsule.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        capsule.IsTrigger = true;
        Rigidbody carrier = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so that the navigation agent moves the racer and the
        // physics does not.
        carrier.IsKinematic = true;
        carrier.UseGravity = false;

        NavAgent agent = root.AddComponent<NavAgent>();
        agent.Radius = CapsuleRadius;

        SceneObject bodyObject = engine.CreateObject("Body", root.Transform);
        CharacterBodyBehaviour body = BuildBody(bodyObject, clothing, isPlayer);

        SceneObject flagContainer = engine.CreateObject("Flag", root.Transform);
        // Clears the top of the capsule at 1.8 and moves with the root.
        flagContainer.Transform.LocalPosition = new Vector3(0f, 2.45f, 0f);
        SceneObject flagPicture = engine.CreateObject("Picture", flagContainer.Transform);
        WorldSprite flag = flagPicture.AddComponent<WorldSprite>();
        flag.Size = new Vector2(0.75f, 0.47f);
        flag.Billboard = false;
        NationalityIndicatorBehaviour indicator = root.AddComponent<NationalityIndicatorBehaviour>();
        indicator.flag = flag;
        indicator.container = flagContainer;
        // Starts hidden; BotController.Initialize shows the flag only after giving it a sprite.
        flagContainer.SetActive(false);

        SceneObject sweatObject = engine.CreateObject("Sweat", root.Transform);
        sweatObject.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
        ParticleEmitter sweat = sweatObject.AddComponent<ParticleEmitter>();
        // CharacterBehaviour calls Play once when oxygen drops below its critical level and Stop
        // once it is above again, so the effect has to sustain itself in between.
        sweat.Looping = true;
        // At 14 drops a second living at most 0.7 seconds, about 10 are in the air at a time.
        sweat.RateOverTime = 14f;
        sweat.StartLifetimeMin = 0.4f;
        sweat.StartLifetimeMax = 0.7f;
        sweat.StartSpeedMin = 1.2f;
        sweat.StartSpeedMax = 2.2f;
        sweat.StartSizeMin = 0.06f;
        sweat.StartSizeMax = 0.1f;
        sweat.StartColor = Color.FromHex("#9AD7FF");
        sweat.Direction = Vector3.UnitY;
        sweat.ConeAngle = 50f;
        sweat.GravityModifier = 1f;
        // Drops stay where they were shed instead of being carried along with the runner.
        sweat.SimulationSpace = SimulationSpace.World;

        // The disc is 0.04 thick and centred at 0.03, so it lies between 0.01 and 0.05 above the
        // ground, clear of the surface.
        if (isPlayer)
        {
            // The player's marker: a glowing ring on the ground around its feet.
            MeshRenderer marker = MeshRenderer.CreateShape(root.Transform, "Marker", new Vector3(0f, 0.03f, 0f), PrimitiveMesh.Cylinder,
                new Vector3(1.5f, 0.04f, 1.5f), PlayerMarkerColor);
            // Unlit, so the marker keeps its full colour in shade.
            marker.Lit = false;
        }

        CharacterBehaviour character = root.AddComponent<CharacterBehaviour>();
        character.agent = agent;
        character.characterCollider = capsule;
        character.stoppingDistance = stoppingDistance;
        character.turnSpeed = turnSpeed;
        character.body = body;
        character.sweatingParticle = sweat;
        return character;
    }

    /// <summary>
    /// Builds the rig first, since limbs, animator, ragdoll and clothing all attach to its bones.
    /// </summary>
    private static CharacterBodyBehaviour BuildBody(SceneObject bodyObject, ClothingCatalogue clothing, bool isPlayer)
    {
        HumanoidRig rig = HumanoidRig.Build(bodyObject.Transform);
        // Drawn anew for each body built; the catalogue must hold at least one skin tone.
        Color skin = clothing.SkinTones[GameRandom.Range(0, clothing.SkinTones.Count)];
        // The player's limbs take the same orange as the jersey chosen in Dress, while a bot's
        // limbs stay skin-coloured.
        AddLimbs(rig, skin, isPlayer ? Color.FromHex("#FF7A1A") : skin);

        Animator animator = bodyObject.AddComponent<Animator>();
        animator.Controller = HumanoidController;
        animator.Bind(rig);

        CharacterAnimationBehaviour animation = bodyObject.AddComponent<CharacterAnimationBehaviour>();
        animation.animator = animator;
        RagdollHelper ragdoll = bodyObject.AddComponent<RagdollHelper>();
        animation.ragdollHelper = ragdoll;
        AddRagdoll(rig);

        CharacterBodyBehaviour body = bodyObject.AddComponent<CharacterBodyBehaviour>();
        body.animator = animation;
        // The catalogue must list all twelve categories, as a missing key makes the lookups below
        // throw. A category with no pieces is fine, because Dress still stores an empty list for
        // it.
        Dictionary<CustomizationType, List<SceneObject>> lists = Dress(rig, clothing, isPlayer);
        body.hairList = lists[CustomizationType.Hair];
        body.hatList = lists[CustomizationType.Hat];
        body.headsetList = lists[CustomizationType.Headsets];
        body.earringList = lists[CustomizationType.Earrings];
        body.upperBodyClothList = lists[CustomizationType.UpperBodyCloths];
        body.armAccessoryList = lists[CustomizationType.ArmAccessories];
        body.handAccessoryList = lists[CustomizationType.HandAccessories];
        body.lowerBodyClothList = lists[CustomizationType.LowerBodyClothes];
        body.lowerBodyAccessoriesList = lists[CustomizationType.LowerBodyAccessories];
        body.footWearList = lists[CustomizationType.FootWear];
        body.eyeglassList = lists[CustomizationType.Eyeglasses];
        body.facialHairList = lists[CustomizationType.FacialHair];
        return body;
    }

    /// <summary>Gives every bone of the rig its visible shape: head, neck and hands in the skin colour, the rest in <paramref name="limbs"/>.</summary>
    public static void AddLimbs(HumanoidRig rig, Color skin, Color limbs)
    {
        ArgumentNullException.ThrowIfNull(rig);
        foreach ((HumanBone bone, Transform t) in rig.Bones)
        {
            AddLimb(rig, bone, t, bone is HumanBone.Head or HumanBone.Neck or HumanBone.LeftHand or HumanBone.RightHand ? skin : limbs);
        }
    }

    // A limb is a capsule from the bone's joint to its tip; the head is a sphere.
    private static void AddLimb(HumanoidRig rig, HumanBone bone, Transform t, Color color)
    {
        // Measured from the bone's own joint, so its length is the limb's length and half of it is
        // the limb's middle.
        Vector3 tip = rig.GetBoneTip(bone);
        MeshRenderer r = t.SceneObject.AddComponent<MeshRenderer>();
        r.Color = color;
        if (bone == HumanBone.Head)
        {
            r.Mesh = PrimitiveMesh.Sphere;
            // The same lift as the head's ragdoll collider in AddRagdoll; change both together, or
            // the visible head and the colliding one drift apart.
            r.LocalOffset = new Vector3(0f, 0.11f, 0f);
            r.LocalSize = new Vector3(0.25f, 0.27f, 0.26f);
            return;
        }

        float length = tip.Length();
        float thickness = bone switch
        {
            HumanBone.Hips => 0.3f,
            HumanBone.Spine or HumanBone.Chest => 0.32f,
            HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => 0.16f,
            HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg => 0.13f,
            HumanBone.LeftFoot or HumanBone.RightFoot or HumanBone.LeftToes or HumanBone.RightToes => 0.1f,
            HumanBone.Neck => 0.1f,
            _ => 0.1f,
        };
        r.Mesh = PrimitiveMesh.Capsule;
        r.LocalOffset = tip * 0.5f;
        // A tip almost on the joint has no usable direction, so such a limb stands upright.
        r.LocalRotation = VectorMath.FromToRotation(Vector3.UnitY, tip.LengthSquared() > 1e-6f ? tip : Vector3.UnitY);
        // The extra thickness rounds the capsule past both joints, so neighbouring limbs overlap
        // without a gap. A limb 0.45 long and 0.16 thick becomes 0.61 long; one 0.05 long and 0.1
        // thick becomes 0.2.
        r.LocalSize = new Vector3(thickness, MathF.Max(length, thickness) + thickness, thickness);
    }

    /// <summary>
    /// The bones that get a physics body. Spine, neck, hands and feet are left out, so
    /// RagdollParent has to bridge the gaps they leave.
    /// </summary>
    private static readonly HumanBone[] RagdollBones =
    [
        HumanBone.Hips, HumanBone.Chest, HumanBone.Head,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.RightUpperArm, HumanBone.RightLowerArm,
    ];

    /// <summary>
    /// Works in two passes, bodies and then joints, so that a joint can find its parent's body
    /// whatever the order of RagdollBones.
    /// </summary>
    private static void AddRagdoll(HumanoidRig rig)
    {
        int layer = Layers.NameToLayer(RagdollLayer);
        var bodies = new Dictionary<HumanBone, Rigidbody>();
        foreach (HumanBone bone in RagdollBones)
        {
            Transform? t = rig.GetBone(bone);
            if (t is null)
            {
                // A rig without this bone goes without its body, and bones that hang from it then
                // get no joint.
                continue;
            }

            t.SceneObject.Layer = layer;
            Vector3 tip = rig.GetBoneTip(bone);
            Rigidbody body = t.SceneObject.AddComponent<Rigidbody>();
            // With all eleven bones present this makes 2 × 12 + 9 × 4 = 60 in total, with the
            // weight centred in the trunk.
            body.Mass = bone is HumanBone.Hips or HumanBone.Chest ? 12f : 4f;
            // Kinematic from the start, so the animation poses the bones until the ragdoll is
            // switched on.
            body.IsKinematic = true;
            if (bone == HumanBone.Head)
            {
                SphereCollider head = t.SceneObject.AddComponent<SphereCollider>();
                head.Radius = 0.14f;
                head.Center = new Vector3(0f, 0.11f, 0f);
            }
            else
            {
                CapsuleCollider c = t.SceneObject.AddComponent<CapsuleCollider>();
                c.Radius = bone is HumanBone.Hips or HumanBone.Chest ? 0.15f : 0.07f;
                // A capsule cannot be shorter than its two round ends: a tip 0.1 away with radius
                // 0.07 gives 0.14, in effect a sphere.
                c.Height = MathF.Max(tip.Length(), c.Radius * 2f);
                c.Center = tip * 0.5f;
            }

            bodies[bone] = body;
        }

        foreach ((HumanBone bone, Rigidbody body) in bodies)
        {
            HumanBone? parent = RagdollParent(bone);
            // The hips have no parent and stay unjointed as the root of the ragdoll.
            if (parent is { } p && bodies.TryGetValue(p, out Rigidbody? parentBody))
            {
                Joint joint = body.SceneObject.AddComponent<Joint>();
                joint.ConnectedTo = parentBody;
            }
        }
    }

    /// <summary>
    /// Names the nearest ancestor that has a body, not the direct parent bone: the chest hangs from
    /// the hips past the spine, and the head from the chest past the neck. A bone added to
    /// RagdollBones needs a case here, or it falls loose from the rest.
    /// </summary>
    private static HumanBone? RagdollParent(HumanBone bone) => bone switch
    {
        HumanBone.Chest => HumanBone.Hips,
        HumanBone.Head => HumanBone.Chest,
        HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => HumanBone.Hips,
        HumanBone.LeftLowerLeg => HumanBone.LeftUpperLeg,
        HumanBone.RightLowerLeg => HumanBone.RightUpperLeg,
        HumanBone.LeftUpperArm or HumanBone.RightUpperArm => HumanBone.Chest,
        HumanBone.LeftLowerArm => HumanBone.LeftUpperArm,
        HumanBone.RightLowerArm => HumanBone.RightUpperArm,
        _ => null,
    };

    /// <summary>
    /// Creates every piece of the wardrobe on its bone, hidden, and returns the pieces by category
    /// for the body to choose from.
    /// </summary>
    private static Dictionary<CustomizationType, List<SceneObject>> Dress(HumanoidRig rig, ClothingCatalogue clothing, bool isPlayer)
    {
        var lists = new Dictionary<CustomizationType, List<SceneObject>>();
        foreach ((CustomizationType type, IReadOnlyList<ClothingPiece> pieces) in clothing.Categories)
        {
            var objects = new List<SceneObject>();
            foreach (ClothingPiece piece in pieces)
            {
                Transform? bone = rig.GetBone(piece.Bone);
                if (bone is null)
                {
                    // A piece whose bone the rig lacks is left out, so a list can be shorter than
                    // its catalogue entry.
                    continue;
                }

                // The player's top is always the bright racing jersey, so it stands out among the bots.
                Color color = isPlayer && type == CustomizationType.UpperBodyCloths ? Color.FromHex("#FF7A1A") : piece.Color;
                SceneObject o = AddPiece(bone, piece, color);
                if (piece.Mirror && rig.GetBone(MirrorBone(piece.Bone)) is { } twinBone)
                {
                    // Only the sideways offset is flipped, so 0.1 becomes -0.1; size and rotation
                    // stay those of the first piece.
                    SceneObject twin = AddPiece(twinBone, piece with { Offset = piece.Offset * new Vector3(-1f, 1f, 1f) }, color);
                    twin.SetActive(false);
                    // The twin is hidden before it is linked, and afterwards follows the first
                    // piece alone.
                    o.AddComponent<ActiveLink>().Twin = twin;
                }

                o.SetActive(false);
                // Only the first piece is listed, so a pair counts as one choice in RandomizeBody
                // and its twin is not drawn separately.
                objects.Add(o);
            }

            lists[type] = objects;
        }

        return lists;
    }

    private static SceneObject AddPiece(Transform bone, ClothingPiece piece, Color color)
    {
        SceneObject o = MeshRenderer.CreateShape(bone, piece.Name, piece.Offset, piece.Mesh, piece.Size, color).SceneObject;
        // Set after creation, since CreateShape takes no rotation.
        o.Transform.LocalRotation = VectorMath.Euler(piece.Rotation);
        return o;
    }

    /// <summary>
    /// Swaps the prefix of the bone's name: LeftFoot loses its first four letters and becomes
    /// RightFoot. A mirrored piece must therefore sit on a left bone; for other names the parse
    /// finds no such bone and throws.
    /// </summary>
    private static HumanBone MirrorBone(HumanBone bone) =>
        Enum.Parse<HumanBone>("Right" + bone.ToString()["Left".Length..]);
}

/// <summary>Keeps a twin object (the right shoe of a pair) shown exactly while this one is.</summary>
public sealed class ActiveLink : Component
{
    /// <summary>
    /// Assigned after the component is added; while it is null, showing or hiding this object
    /// affects nothing else.
    /// </summary>
    public SceneObject? Twin { get; set; }

    protected override void OnEnabled() => Twin?.SetActive(true);

    protected override void OnDisabled()
    {
        // When a character is torn down the twin may be destroyed before this object is disabled,
        // and it must not be touched then.
        if (Twin is { IsAlive: true })
        {
            Twin.SetActive(false);
        }
    }
}
