/*
 * Adds and wires the components through which a fight is seen and heard, and keeps no changing
 * state of its own between calls. AnimateRigs readies the hero and the opponents' skins for
 * animation and voice; Build makes the rest and returns it as FightPresentationParts. Build makes
 * the pool first, because the flashes and the projectile spawner are handed it, then the texts,
 * whose points follow heads through delegates, then the overlay and the shake. Templates for
 * effects and texts sit under switched-off holders, so they stay hidden while copies are made from
 * them.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Battle;

/// <summary>
/// Builds how a fight looks and sounds: an animator, a driver and a voice on every character rig,
/// the floating combat texts, the hit overlay and the view's shake, the flash of each opponent and
/// the effect pool with its sparks, clouds, smoke and thrown projectiles.
/// </summary>
public static class FightPresentationBuilder
{
    /// <summary>Where a popup starts before its character is seen, in canvas units from the centre: over the hero's and the opponent's heads.</summary>
    public static readonly Vector2 PlayerTextPoint = new(-250f, 160f), EnemyTextPoint = new(250f, 160f);

    /// <summary>Where a popup starts above the neck of its character's head, in world units.</summary>
    public static readonly Vector3 TextAboveHead = new(0f, 0.2f, 0f);

    /// <summary>Where an opponent's hit sparks appear, on its chest.</summary>
    public static readonly Vector3 HitPoint = new(0f, 0.95f, -0.05f);

    /// <summary>A popup's box, how far it rises, and the gap it keeps below the health bars.</summary>
    public static readonly Vector2 TextBox = new(520f, 110f);
    /// <summary>
    /// TextRise sets both how far each text template rises and how low the ceiling for popups lies,
    /// so the two stay in step.
    /// </summary>
    public const float TextRise = 60f, BarGap = 12f;
    /// <summary>
    /// Half the height of a canvas taken as 1920 units; positions measured from the top are turned
    /// into positions from the centre with it.
    /// </summary>
    private const float CanvasHalfHeight = 960f;

    public const float ShakeIntensity = 0.08f;
    public const int EffectSortingOrder = 30;

    /// <summary>Each rig plays the humanoid controller; each opponent skin lands its own side's hits.</summary>
    public static void AnimateRigs(GameObject hero, IReadOnlyList<GameObject> opponents, AnimatorController? controller)
    {
        // Without a controller nothing at all is added: no driver, no voice and no OnHit on the
        // skins either.
        if (controller is null) return;
        AnimateRig(hero, hero, controller, isPlayer: true);
        foreach (var opponent in opponents)
        {
            var enemy = opponent.GetComponent<Enemy>();
            // An opponent without an Enemy component is passed over, as its skins are found only
            // through that component.
            if (enemy == null) continue;
            foreach (var skin in enemy.enemiesSkins)
            {
                if (skin == null) continue;
                // The components go on the skin, but the driver's target is the opponent's root
                // object, which is where Build looks for the Health. For the hero both are the
                // same object.
                AnimateRig(skin, opponent, controller, isPlayer: false);
                skin.AddComponent<OnHit>().attackerType = AttackerType.Enemy;
            }
        }
    }

    private static void AnimateRig(GameObject rig, GameObject character, AnimatorController controller, bool isPlayer)
    {
        var animator = rig.AddComponent<Animator>();
        animator.Controller = controller;
        var driver = rig.AddComponent<CharAnimator>();
        driver.IsPlayer = isPlayer;
        driver.targetCharacter = character;
        driver.animator = animator;
        // The argument true lets the search reach children that are switched off as well.
        driver.bodyDamageManager = rig.GetComponentInChildren<BodyDamageManager>(true);
        var sounds = rig.AddComponent<SoundsController>();
        Voice(sounds, isPlayer);
        // An opponent first wakes in play, at its first showing: what its wake and start make is made now.
        if (!isPlayer)
        {
            driver.PrepareSnapshot();
            // A source already on the rig is reused, and a new one is added only where there is
            // none.
            sounds.audioSource = rig.GetComponent<AudioSource>() ?? rig.AddComponent<AudioSource>();
        }
    }

    private static void Voice(SoundsController sounds, bool isPlayer)
    {
        var library = SoundLibrary.Shared;
        // The spread copies the clips into a new array at each call, so every rig owns its arrays
        // and changing one touches neither the library nor another rig.
        AudioClip[] Set(string name) => [.. library.Get(name).Clips];
        sounds.attackClips = Set(SoundLibrary.PlayerAttack);
        sounds.rangedAttackClips = Set(SoundLibrary.PlayerAttack);
        sounds.getHitClips = Set(SoundLibrary.Hit);
        sounds.criticalHitClips = Set(SoundLibrary.Hit);
        // Critical hits use the same clips as ordinary hits, so the volume sets them apart. It is
        // 1.6 on both sides, against 1 for the hero's ordinary hits and 0.8 for an opponent's.
        sounds.criticalHitClipsVolume = 1.6f;
        sounds.abilityHitClips = Set(SoundLibrary.StrangerHit);
        sounds.deathClips = Set(SoundLibrary.Death);
        sounds.smileClips = Set(SoundLibrary.Smile);
        sounds.tradeClips = Set(SoundLibrary.Trade);
        // The opponents sound a little further off than the hero.
        sounds.attackClipsVolume = sounds.getHitClipsVolume = sounds.deathClipsVolume = isPlayer ? 1f : 0.8f;
    }

    /// <summary>Call inside the scene's build batch, after the battle and its rigs.</summary>
    public static FightPresentationParts Build(BattleController battle, GameObject hero, IReadOnlyList<GameObject> opponents, Transform canvas, Transform? view)
    {
        var heroHealth = hero.GetComponent<Health>();
        var pool = Pool();
        foreach (var opponent in opponents) Flash(opponent, pool);

        var spawner = hero.AddComponent<ProjectileSpawner>();
        spawner.battle = battle;
        spawner.pool = pool;
        // Found by the path of child names, as the heads are further down, so renaming these parts
        // of a rig breaks the lookup.
        spawner.spawnPoint = hero.Transform.Find("Body/RightArm");
        var tracker = new GameObject(nameof(AbilityProjectileTracker)).AddComponent<AbilityProjectileTracker>();

        var texts = Texts(canvas, heroHealth);
        // The battle needs this reference to name each fight's opponent: interactionObjectRoot is
        // left unset here, so the spawner's Start follows no opponent by itself.
        battle.damageVFXSpawner = texts;
        var heroHead = hero.Transform.Find("Body/Head");
        Follow(texts.playerEffectsPoint!, view, () => heroHead);
        // The head is looked up again only when another skin is shown.
        GameObject? shownSkin = null;
        // Both locals are captured by the delegate and keep their values between its calls.
        // Starting both at null agrees with having no opponent: the skin compares equal and the
        // head stays null without a lookup.
        Transform? shownHead = null;
        Follow(texts.enemyEffectsPoint!, view, () =>
        {
            var skin = ShownSkin(battle);
            if (!ReferenceEquals(skin, shownSkin))
            {
                shownSkin = skin;
                shownHead = skin != null ? skin.Transform.Find("Body/Head") : null;
            }
            return shownHead;
        });

        var overlayRect = UiBuilder.Fill(canvas, "HitOverlay");
        var overlayImage = UiBuilder.Image(overlayRect, "FX/HitOverlay", Color.White, sliced: true);
        // The overlay covers the whole canvas, so it must not take pointer input, or it would
        // block the controls beneath it. The group's settings below say the same for anything
        // placed inside it.
        overlayImage.RaycastTarget = false;
        var overlay = overlayRect.GameObject.AddComponent<CanvasGroup>();
        overlay.BlocksRaycasts = false;
        overlay.Interactable = false;
        var hitEffect = overlayRect.GameObject.AddComponent<PlayerHitEffect>();
        hitEffect.health = heroHealth;
        hitEffect.hitEffectCanvasGroup = overlay;

        // Stays null when there is no view to shake, and the returned parts then carry that null.
        PlayerHeadShake? shake = null;
        if (view != null)
        {
            shake = view.GameObject.AddComponent<PlayerHeadShake>();
            shake.playerHealth = heroHealth;
            shake.cameraTransform = view;
            shake.shakeIntensity = ShakeIntensity;
        }
        return new FightPresentationParts(texts, pool, hitEffect, shake, overlay, tracker);
    }

    /// <summary>
    /// The head comes as a delegate, not a fixed transform, because the opponent's head changes
    /// with the opponent and its skin. A popup reads the point's position at the moment it appears.
    /// </summary>
    private static void Follow(RectTransform point, Transform? view, Func<Transform?> head)
    {
        var follower = point.GameObject.AddComponent<WorldPointFollower>();
        follower.target = head;
        follower.offset = TextAboveHead;
        if (view != null) follower.view = view.GameObject.GetComponent<Camera>();
    }

    /// <summary>The opponent's shown skin while one stands before the hero.</summary>
    private static GameObject? ShownSkin(BattleController battle)
    {
        var opponent = battle.currentEnemy;
        // An opponent that is set but hidden counts as none, so the text point gets no head to
        // follow.
        if (opponent == null || !opponent.ActiveInHierarchy) return null;
        var enemy = opponent.GetComponent<Enemy>();
        return enemy != null ? enemy.GetActiveSkin() : null;
    }

    /// <summary>
    /// The hit point hangs from the opponent's root, not from a skin, so one point serves whichever
    /// skin is shown. With HitPoint at 0.95 and a vertical offset of up to 0.22, sparks appear 0.73
    /// to 1.17 above the origin of an upright, unscaled opponent.
    /// </summary>
    private static void Flash(GameObject opponent, ObjectPool pool)
    {
        var point = new GameObject("HitFXPoint");
        point.Transform.SetParent(opponent.Transform, false);
        point.Transform.LocalPosition = HitPoint;
        var flash = opponent.AddComponent<DamageFlash>();
        // Must be set before the flash is first enabled: OnEnable subscribes to nothing when
        // health is null.
        flash.health = opponent.GetComponent<Health>();
        flash.hitFXSpawnPoint = point.Transform;
        flash.hitFXRandomOffsetX = 0.18f;
        flash.hitFXRandomOffsetY = 0.22f;
        flash.pool = pool;
        // Comes after the opponent has its Enemy and skins, since it walks those skins to size the
        // sprite list.
        flash.PrepareMaterials();
    }

    private static DamageSpawnerVFX Texts(Transform canvas, Health? heroHealth)
    {
        var parent = UiBuilder.Fill(canvas, "CombatTexts");
        var templates = UiBuilder.Fill(parent, "Templates");
        // Switched off before any template goes in, so the templates themselves do not show; the
        // spawner sits on the parent, which stays on.
        templates.GameObject.SetActive(false);
        var texts = parent.GameObject.AddComponent<DamageSpawnerVFX>();
        texts.parent = parent;
        texts.playerHealth = heroHealth;
        texts.playerEffectsPoint = UiBuilder.Rect(parent, "PlayerEffectsPoint", new Vector2(10f, 10f), PlayerTextPoint);
        texts.enemyEffectsPoint = UiBuilder.Rect(parent, "EnemyEffectsPoint", new Vector2(10f, 10f), EnemyTextPoint);
        texts.positiveTextVFX = TextTemplate(templates, parent, "Positive", Color.FromHex("#8CF26A"), 64f);
        texts.negativeTextVFX = TextTemplate(templates, parent, "Negative", Color.FromHex("#FF6A55"), 64f);
        // Ordinary hit numbers over the opponent use this look, the largest of the four.
        texts.neutralTextVFX = TextTemplate(templates, parent, "Neutral", Color.FromHex("#FFFFFF"), 84f);
        texts.abilityTextVFX = TextTemplate(templates, parent, "Ability", Color.FromHex("#FFC93C"), 72f);
        // The bars' foot, from the canvas centre; a risen popup's top (half its box over its centre) keeps a gap below it.
        float barsFoot = CanvasHalfHeight + BattleSceneBuilder.BarTop - (BattleSceneBuilder.BarHeight + 64f);
        // The subtraction is 12 + 60 + 55, so a popup starts with its centre at least 127 units
        // below the bars' foot.
        texts.ceiling = barsFoot - BarGap - TextRise - TextBox.Y / 2f;
        return texts;
    }

    private static FloatingText TextTemplate(RectTransform holder, RectTransform parent, string name, Color colour, float size)
    {
        // Anchored at the centre, as the points it is placed at.
        var rt = UiBuilder.Rect(holder, name, TextBox);
        var label = UiBuilder.Label(rt, "", size, colour);
        label.Wrap = false;
        label.Outline = 0.14f;
        var text = rt.GameObject.AddComponent<FloatingText>();
        text.label = label;
        // Up to the top of the head, clear of the health bars.
        text.rise = TextRise;
        // Gets the same parent that the spawner later passes when it shows a text, not the
        // switched-off holder.
        text.Prewarm(parent, 6);
        return text;
    }

    /// <summary>
    /// The holder is switched off before the templates are parented to it. Spawners ask by tag, as
    /// DamageFlash does with HitFX, so a tag without an entry here has no template to copy.
    /// </summary>
    private static ObjectPool Pool()
    {
        var holder = new GameObject("EffectTemplates");
        holder.SetActive(false);
        var go = new GameObject(nameof(ObjectPool));
        var pool = go.AddComponent<ObjectPool>();
        pool.pools.Add(Entry(PoolTag.KnifeProjectile, ProjectileTemplate(holder, "Knife", "FX/Knife", false), 3));
        pool.pools.Add(Entry(PoolTag.MolotovProjectile, ProjectileTemplate(holder, "Molotov", "FX/Molotov", true), 3));
        pool.pools.Add(Entry(PoolTag.HitFX, HitTemplate(holder), 6));
        pool.pools.Add(Entry(PoolTag.CloudFX, CloudTemplate(holder), 2));
        pool.pools.Add(Entry(PoolTag.SmokeFX, SmokeTemplate(holder), 3));
        return pool;
    }

    private static ObjectPool.Pool Entry(PoolTag tag, GameObject template, int size) => new() { tag = tag, prefab = template, size = size };

    /// <summary>
    /// Parenting with false keeps the local placement, so the new sprite sits at its parent's
    /// origin and grows with the parent's scale.
    /// </summary>
    private static SpriteRenderer Sprite(Transform parent, string name, string sprite)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.SetSprite(sprite);
        r.SortingOrder = EffectSortingOrder;
        r.ReceivesFog = false;
        return r;
    }

    private static GameObject HitTemplate(GameObject holder)
    {
        var go = new GameObject("HitFX");
        go.Transform.SetParent(holder.Transform, false);
        var emitter = go.AddComponent<ParticleSystem>();
        emitter.PlayOnAwake = false;
        emitter.Duration = 0.1f;
        emitter.StartLifetimeMin = emitter.StartLifetimeMax = 0.3f;
        // A spray of embers every way from the blow, falling as they fade.
        emitter.Bursts.Add(new ParticleBurst(0f, 8));
        emitter.ShapeAngle = 180f;
        emitter.StartSpeedMin = 1.5f;
        emitter.StartSpeedMax = 3f;
        emitter.StartSizeMin = 0.08f;
        emitter.StartSizeMax = 0.14f;
        emitter.GravityModifier = 0.6f;
        // In world space the embers already thrown keep their own path even if the effect object
        // moves or is scaled by its fade.
        emitter.SimulationSpace = ParticleSimulationSpace.World;
        emitter.StartColor = Color.FromHex("#FFD27A");
        emitter.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
        emitter.Sprite = SpriteLibrary.Get("UI/Glow");
        // One above the sprites' order, 31 against 30, so the embers draw over the spark and the
        // slap.
        go.AddComponent<ParticleSystemRenderer>().SortingOrder = EffectSortingOrder + 1;
        var spark = Sprite(go.Transform, "Spark", "FX/Spark");
        var slap = Sprite(go.Transform, "Slap", "FX/Slap");
        var fx = go.AddComponent<HitFX>();
        fx.cachedParticleSystem = emitter;
        fx.normalFX = spark.GameObject;
        fx.slapFX = slap.GameObject;
        var look = go.AddComponent<EffectSpriteFade>();
        // Both looks are listed because the fade only writes colours and the root's scale,
        // whichever of the two is switched on.
        look.sprites = [spark, slap];
        // Copied once as a number, so a later change to the lifetime does not reach the fade.
        look.duration = fx.lifetime;
        look.startScale = 0.5f;
        look.endScale = 1.3f;
        return go;
    }

    private static GameObject CloudTemplate(GameObject holder)
    {
        var go = new GameObject("CloudFX");
        go.Transform.SetParent(holder.Transform, false);
        var puff = Sprite(go.Transform, "Puff", "FX/Puff");
        go.AddComponent<CloudFX>();
        var look = go.AddComponent<EffectSpriteFade>();
        look.sprites = [puff];
        // Has to match CloudFX: no particle system is assigned to it here, so its Awake falls back
        // to 3 seconds before the cloud is returned.
        look.duration = 3f;
        look.startScale = 0.8f;
        look.endScale = 2.4f;
        return go;
    }

    private static GameObject SmokeTemplate(GameObject holder)
    {
        var go = new GameObject("SmokeFX");
        go.Transform.SetParent(holder.Transform, false);
        var smoke = Sprite(go.Transform, "Smoke", "FX/Smoke");
        var look = go.AddComponent<EffectSpriteFade>();
        look.sprites = [smoke];
        // Taken from the pool's constant, so the fade follows when that delay is changed.
        look.duration = ObjectPool.SmokeReturnDelay;
        look.startScale = 0.7f;
        look.endScale = 2f;
        look.riseSpeed = 0.25f;
        return go;
    }

    /// <summary>
    /// The knife and the molotov differ only in name, sprite and flag; arc and flight time are
    /// shared, so a change here alters both.
    /// </summary>
    private static GameObject ProjectileTemplate(GameObject holder, string name, string sprite, bool molotov)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(holder.Transform, false);
        var body = Sprite(go.Transform, "Body", sprite);
        var projectile = go.AddComponent<Projectile>();
        projectile.bodyTransform = body.Transform;
        projectile.isMolotov = molotov;
        projectile.arcHeight = 0.6f;
        projectile.flightDuration = 0.5f;
        return go;
    }
}
