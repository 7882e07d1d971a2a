using Shredline.Engine.UI;
using Shredline.Game.Core;
using Shredline.Game.Gearbox;
using Shredline.Game.Stunts;

namespace Shredline.Game.Content;

// Jumps and stunts: the stunt controller and the effect services among the managers, the popup
// queue with its pool of banners and the record banner on the race HUD, the nitro bar in its slot,
// the jump meter, and the physics layers of cars, drivers and props.
public static partial class GameScene
{
    /// <summary>Where the popup banners slide through, canvas units from the top centre.</summary>
    public static readonly Vector2 PopupPlace = new(0f, -640f);

    public static readonly Vector2 PopupSize = new(760f, 150f);

    /// <summary>Banners made when the pool is created.</summary>
    public const int PopupPoolSize = 4;

    static partial void BuildStunts(GameSceneContext ctx)
    {
        if (GameHost.Current?.Physics is { } physics)
        {
            // A driver never knocks into its own car, and a car's path followers only meet the ramps' triggers.
            physics.IgnoreLayerCollision(IDOfLayerFromDestructionCarJump.Character, IDOfLayerFromDestructionCarJump.VehicleBody);
            int[] followers = { IDOfLayerFromDestructionCarJump.CarFollower, IDOfLayerFromDestructionCarJump.VehicleMain };
            int[] others =
            {
                IDOfLayerFromDestructionCarJump.CarFollower, IDOfLayerFromDestructionCarJump.VehicleMain, IDOfLayerFromDestructionCarJump.VehicleBody,
                IDOfLayerFromDestructionCarJump.VehicleWheels, IDOfLayerFromDestructionCarJump.Character, IDOfLayerFromDestructionCarJump.Ground,
                IDOfLayerFromDestructionCarJump.Crate,
            };
            foreach (int f in followers)
                foreach (int o in others) physics.IgnoreLayerCollision(f, o);
            // A crate only knocks against things; the props' triggers (on the default layer) wait for cars and drivers.
            physics.IgnoreLayerCollision(IDOfLayerFromDestructionCarJump.Crate, IDOfLayerFromDestructionCarJump.Default);
        }

        var managers = ctx.Managers.Transform;
        ctx.StuntController = new GameObject("StuntController", managers).AddComponent<StuntController>();

        var templates = new GameObject("EffectTemplates", managers);
        templates.SetActive(false);
        var fx = new GameObject("FXParticlesController", managers).AddComponent<FXParticlesController>();
        fx.nitroGoodStart = EffectTemplate(templates.Transform, "NitroGood", Color.FromHex("#3DDC84"), 40, 1.2f);
        fx.nitroSpecialStart = EffectTemplate(templates.Transform, "NitroSpecial", NitroBarController.SpecialBoostColor, 70, 1.4f);
        var effects = new GameObject("ParticleEffectsSystem").AddComponent<ParticleEffectsSystem>();
        effects.effectBigExplosion = EffectTemplate(templates.Transform, "Explosion", Color.FromHex("#FF8A2B"), 140, 1.8f);

        BuildPopups(ctx);
        BuildNitroBar(ctx);
        BuildJumpMeter(ctx);
    }

    /// <summary>An inactive effect object that copies of itself are made from.</summary>
    private static GameObject EffectTemplate(Transform holder, string name, Color color, int burst, float duration)
    {
        GameObject Make(Transform? parent)
        {
            var go = new GameObject(name, parent);
            var effect = go.AddComponent<ParticleEffect>();
            effect.effectName = name;
            effect.color = color;
            effect.burst = burst;
            effect.duration = duration;
            PropLooks.Particles(go, effect);
            go.Factory = Make;
            return go;
        }
        return Make(holder);
    }

    private static void BuildPopups(GameSceneContext ctx)
    {
        var panel = ctx.GameplayPanel.GameObject;
        var holder = Ui("StuntInfo", panel.Transform);
        Place(holder, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), PopupPlace, PopupSize);
        var controller = holder.AddComponent<StuntInfoController>();
        holder.AddComponent<StuntInfoControllerSL>().sic = controller;
        controller.content = holder.Transform;

        var templateHolder = Ui("StuntInfoTemplates", holder.Transform);
        var template = Banner(templateHolder.Transform);
        controller.stuntInfoTemplate = template.GetComponent<StuntInfoPanelController>();

        var pool = holder.AddComponent<StuntInfoPool>();
        pool.poolInfo = new PoolInfo { poolItem = template, container = holder, basePoolSize = PopupPoolSize, isPoolExpandable = true };

        var record = Ui("NewRecord", holder.Transform);
        Place(record, Center, Center, new Vector2(-3000f, -150f), new Vector2(560f, 96f));
        var back = record.AddComponent<Image>();
        back.Sprite = SpriteNames.PanelPill;
        back.Color = UiTheme.Accent;
        back.RaycastTarget = false;
        AddLabel("Label", record.Transform, GameTexts.Get(GameTexts.NewRecord), Vector2.Zero, new Vector2(540f, 90f), 56f, UiTheme.Outline, bold: true);
        controller.newRecordGO = record;
        record.SetActive(false);
    }

    /// <summary>A popup banner: a pill with the label and, under it, the points.</summary>
    private static GameObject Banner(Transform? parent)
    {
        var go = new GameObject("StuntInfoPanel", parent, rectTransform: true);
        Place(go, Center, Center, new Vector2(-3000f, 0f), PopupSize);
        var back = go.AddComponent<Image>();
        back.Sprite = SpriteNames.PanelPill;
        back.Color = UiTheme.PanelDark;
        back.RaycastTarget = false;
        var banner = go.AddComponent<StuntInfoPanelController>();
        banner.stuntName = AddLabel("StuntName", go.Transform, "", new Vector2(0f, 22f), new Vector2(720f, 96f), 54f, UiTheme.Text, bold: true);
        banner.stuntName.Wrap = true;
        banner.stuntName.RaycastTarget = false;
        banner.stuntPoints = AddLabel("StuntPoints", go.Transform, "", new Vector2(0f, -44f), new Vector2(720f, 56f), 42f, UiTheme.Accent, bold: true);
        banner.stuntPoints.SpriteSet = "stunt";
        banner.stuntPoints.RaycastTarget = false;
        go.Factory = Banner;
        return go;
    }

    private static void BuildNitroBar(GameSceneContext ctx)
    {
        var slot = ctx.NitroBarSlot.GameObject;
        var frame = slot.AddComponent<Image>();
        frame.Sprite = SpriteNames.PanelPill;
        frame.Color = UiTheme.PanelDark;
        frame.RaycastTarget = false;
        var fillGo = Ui("NitroFill", slot.Transform);
        Place(fillGo, Center, Center, Vector2.Zero, new Vector2(536f, 26f));
        var fill = fillGo.AddComponent<Image>();
        fill.Sprite = SpriteNames.SliderFill;
        fill.Type = ImageType.Filled;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        var bar = slot.AddComponent<NitroBarController>();
        bar.nitroProgress = fill;
        var glow = new GameObject("SpecialNitroFX", slot.Transform);
        var effect = glow.AddComponent<ParticleEffect>();
        effect.effectName = "NitroBarGlow";
        effect.loop = true;
        effect.color = NitroBarController.SpecialBoostColor;
        bar.specialNitroFX = effect;
        bar.EndSpecialBoost();
    }

    private static void BuildJumpMeter(GameSceneContext ctx)
    {
        var top = ctx.GameplayPanel.JumpMeter;
        if (top is null) return;
        var meter = top.GameObject.AddComponent<JumpMeter>();
        // The meter's layouts: empty places for now, switched by the steering mode.
        meter.contentTwoJumps = Ui("ContentTwoJumps", top.Transform);
        meter.contentMultipleJumps = Ui("ContentMultipleJumps", top.Transform);
        meter.one = Ui("One", meter.contentTwoJumps.Transform);
        meter.two = Ui("Two", meter.contentTwoJumps.Transform);
        meter.multipleJumpsProgressBar = Ui("MultipleJumpsProgressBar", meter.contentMultipleJumps.Transform).RectTransform;
    }
}

/// <summary>The physical parts of a car and its driver: colliders on their layers and the bodies that carry them.</summary>
public static class CarPhysics
{
    /// <summary>Mass of a car body: an explosion at its side moves it about 10 units a second.</summary>
    public const float BodyMass = 10f;

    public const float DummyMass = 1f;

    /// <summary>The car body: a solid box on the vehicle body layer, held by code until the jump frees it; and its driver.</summary>
    public static void AddToBody(GameObject body, CarTemplate d)
    {
        body.Layer = IDOfLayerFromDestructionCarJump.VehicleBody;
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = BodyMass;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        float height = d.BodyHeight + d.CabinHeight;
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(d.Width, height, d.Length);
        box.Center = new Vector3(0f, d.RideHeight + height * 0.5f, 0f);

        var dummy = new GameObject("DriverDummy", body.Transform) { Layer = IDOfLayerFromDestructionCarJump.Character };
        dummy.Transform.LocalPosition = new Vector3(0f, d.RideHeight + d.BodyHeight * 0.6f, d.CabinOffset);
        var driver = dummy.AddComponent<DriverDummy>();
        var pelvis = new GameObject("Pelvis", dummy.Transform) { Layer = IDOfLayerFromDestructionCarJump.Character };
        var prb = pelvis.AddComponent<Rigidbody>();
        prb.IsKinematic = true;
        prb.Mass = DummyMass;
        pelvis.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.35f, 0.35f);
        pelvis.AddComponent<PlayCharacterSoundOnHit>();
        var torso = new GameObject("Torso", pelvis.Transform) { Layer = IDOfLayerFromDestructionCarJump.Character };
        torso.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        torso.AddComponent<BoxCollider>().Size = new Vector3(0.55f, 0.6f, 0.3f);
        var head = new GameObject("Head", pelvis.Transform) { Layer = IDOfLayerFromDestructionCarJump.Character };
        head.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        head.AddComponent<SphereCollider>().Radius = 0.2f;
        driver.pelvis = prb;
        PropLooks.Model(pelvis, "Dummy", new Vector3(0.6f, 1.2f, 0.4f));
    }

    /// <summary>A car's path follower: a small trigger on its layer, carried by a body moved by code.</summary>
    public static void AddToFollower(GameObject follower, int layer)
    {
        follower.Layer = layer;
        var rb = follower.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var sphere = follower.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
    }
}
