using System.Collections;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Audio;
using Ondravel.Engine.Physics;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Run;

/// <summary>
/// The controller of one run, on the main camera of the battle scene "C_BattleField": made when the scene loads,
/// gone when it unloads. Its own parts live in the files beside this one: the start (set-up and first fade-in), the
/// play clock with the goal and the end of the run, the enemies, the pause, the screen fades, the field and its
/// weather. Five subsystems are classes of their own, made with the controller and owned by it: the pickups
/// (<see cref="BattlePickups"/>), the effect pools (<see cref="BattlePools"/>), the run save
/// (<see cref="BattleRunSave"/>), the enemy clock (<see cref="EnemyClock"/>) and the kill grounds
/// (<see cref="KillGrounds"/>); the members the rest of the game calls stay here and hand over to them. Their
/// routines run as tasks of this controller under the names they have always had. The statics are process-wide and
/// outlive the scene; an engine reset puts them back to their process-start values.
/// </summary>
public sealed partial class C_Battle_Manager : Component
{
    /// <summary>The slowest the running game may go: effects that slow time never freeze or reverse it.</summary>
    public const float MinRunningTimeScale = 0.1f;

    private readonly Lazy<C_Battle_AllyUnit?> _allyUnit;
    private readonly Lazy<V_Ability_Manager?> _abilityManager;
    private readonly Lazy<V_Artifact_Manager?> _artifactManager;
    private readonly BattlePools _pools;
    private readonly BattlePickups _pickups;
    private readonly KillGrounds _killGrounds;
    private readonly EnemyClock _enemyClock;
    private readonly BattleRunSave _runSave;

    static C_Battle_Manager()
    {
        ResetProcessState();
        EngineState.Resetting += ResetProcessState;
    }

    public C_Battle_Manager()
    {
        _allyUnit = new Lazy<C_Battle_AllyUnit?>(() => Obj_UnitAlly?.GetComponent<C_Battle_AllyUnit>());
        _abilityManager = new Lazy<V_Ability_Manager?>(() => Obj_MainCamera?.GetComponent<V_Ability_Manager>());
        _artifactManager = new Lazy<V_Artifact_Manager?>(() => Obj_MainCamera?.GetComponent<V_Artifact_Manager>());
        _pools = new BattlePools(this);
        _pickups = new BattlePickups(this);
        _killGrounds = new KillGrounds(this);
        _enemyClock = new EnemyClock(this);
        _runSave = new BattleRunSave(this);
    }

    /// <summary>
    /// Makes the random sequence of each run. Tests replace it with a seeded one; the default draws an unchosen seed.
    /// </summary>
    public static Func<GameRandom> RandomSource = DefaultRandomSource;

    /// <summary>
    /// The time scale of the running game: 1 + <see cref="Z_Database.AllyUnitVar_TimeSpeedRatio"/> / 100, never
    /// below <see cref="MinRunningTimeScale"/> (a ratio of −100 or less would otherwise freeze or reverse the run).
    /// Every resume uses it.
    /// </summary>
    public static float RunningTimeScale => MathF.Max(MinRunningTimeScale, 1f + Z_Database.AllyUnitVar_TimeSpeedRatio / 100f);

    /// <summary>This run's random sequence, taken from <see cref="RandomSource"/> when the controller is made.</summary>
    public GameRandom Random { get; private set; } = null!;

    // ---- scene references (set by the battle scene) ----

    /// <summary>The camera's own entity; it also carries the ability and artifact managers.</summary>
    public Entity? Obj_MainCamera { get; set; }

    /// <summary>The entity of the player's character (named 1000).</summary>
    public Entity? Obj_UnitAlly { get; set; }

    /// <summary>The same entity under the name the shared effects use.</summary>
    public Entity? Obj_AllyUnit
    {
        get => Obj_UnitAlly;
        set => Obj_UnitAlly = value;
    }

    public Entity? Obj_FieldBattle { get; set; }

    public Entity? Obj_FieldAllyUnit { get; set; }

    public Transform? Transform_MainCamera { get; set; }

    public Transform? Transform_UnitAlly { get; set; }

    public Entity? Obj_Fade { get; set; }

    public Image? Img_Fade { get; set; }

    public Entity? Obj_StageNumber { get; set; }

    public Label? Text_StageNumber { get; set; }

    public Label? Text_Score { get; set; }

    public UIPIngameHUDTop? IngameHUDTop { get; set; }

    public UIIngameManaBar? ManaBar { get; set; }

    public UIPPageMissionCleared? GameOverPanel { get; set; }

    public C_ObjectPoolBullet? ObjectPoolBullet { get; set; }

    public C_EnemyObjectPool? EnemyPool { get; set; }

    public AudioSource? Audio_BGM { get; set; }

    // ---- lazy references ----

    /// <summary>The character component of <see cref="Obj_UnitAlly"/>, found on first use; null without one.</summary>
    public C_Battle_AllyUnit? AllyUnit => _allyUnit.Value;

    /// <summary>The ability manager of <see cref="Obj_MainCamera"/>, found on first use; null without one.</summary>
    public V_Ability_Manager? VAbilityManager => _abilityManager.Value;

    /// <summary>The artifact manager of <see cref="Obj_MainCamera"/>, found on first use; null without one.</summary>
    public V_Artifact_Manager? VArtifactManager => _artifactManager.Value;

    protected override void Awake() => Random = RandomSource();

    protected override void Start() => StartTask(nameof(Start_Battle));

    private static GameRandom DefaultRandomSource() => new(GameRandom.NewSeed());

    /// <summary>Every static of the controller back to its process-start value.</summary>
    private static void ResetProcessState()
    {
        RandomSource = DefaultRandomSource;
        SoundEffectLimitNum = 0;
        LandBorder = 20.48f;
        UnitEnemy16RatioMin = UnitEnemy16RatioMax = 0f;
        Time_EnemyManaObtainRatio = 0f;
        Kill_RewardPoint = Kill_RewardPointInc = 0f;
        VoidZoneNumMax = 0;
        VoidZoneDelayBonus_Min = VoidZoneDelayBonus_Max = VoidZoneTimeBonus = 0f;
        ObeliskStayNum = 0;
        Battle_IsPlay = Battle_IsEndFade = false;
        List_AbilityFunction_ApplyID = new();
        List_AbilityFunction_RemoveID = new();
        List_AbilityFunction_MasterID = new();
        List_BattleUnitAlly = new();
        List_BulletHit_Empty = new();
        List_MeteorLand_Empty = new();
        List_BulletSmoke_Empty = new();
        List_ExplosionEnemy_Empty = new();
        List_Item_Apply = new();
        List_ItemArtifact_Apply = new();
        ResetFieldState();
    }

    // ---- pickups (BattlePickups) ----

    public const int MaxLiveItemsA = BattlePickups.MaxLiveItemsA;
    public const int MaxLiveItemsB = BattlePickups.MaxLiveItemsB;

    /// <summary>Which of the spawner's lists holds a pickup.</summary>
    internal enum PickupList
    {
        None,
        A,
        B,
        Obelisk,
    }

    /// <summary>Live "A" pickups in the order they were placed.</summary>
    public static List<Entity> List_Item_Apply = new();

    /// <summary>Live "B" pickups other than the obelisk, in the order they were placed.</summary>
    public static List<Entity> List_ItemArtifact_Apply = new();

    /// <summary>The one obelisk on the field, or null.</summary>
    public Entity? Obj_ItemObelisk => _pickups.Obelisk;

    /// <summary>The "A" records that may still be placed in this run.</summary>
    public List<ItemInGame> inGameItemsA => _pickups.CommonKinds;

    /// <summary>Every live pickup, in no order, for the collector's pass; each knows its place in it.</summary>
    public List<C_Battle_Item> LivePickups => _pickups.LivePickups;

    /// <summary>The cap of the live "A" list; a benchmark lifts it.</summary>
    public int LiveItemCapA { get => _pickups.LiveCapA; set => _pickups.LiveCapA = value; }

    /// <summary>Seconds of play until an enemy may drop a pickup again.</summary>
    public float createRandomItemCooldownRemain { get => _pickups.DropCooldownRemain; set => _pickups.DropCooldownRemain = value; }

    public ItemPoolManager? Obj_ItemPoolManager { get => _pickups.PoolManager; set => _pickups.PoolManager = value; }

    /// <summary>The field's container of every pickup.</summary>
    public Entity? Obj_FieldItem { get => _pickups.FieldItem; set => _pickups.FieldItem = value; }

    // gain texts (set by the battle scene)
    public Label? Text_ItemCellObtain { get => _pickups.CoinText; set => _pickups.CoinText = value; }
    public Label? Text_ItemGemObtain { get => _pickups.GemText; set => _pickups.GemText = value; }
    public Label? Text_ItemExpPotionObtain { get => _pickups.PotionText; set => _pickups.PotionText = value; }
    public CanvasGroup? Group_ItemCellObtain { get => _pickups.CoinGroup; set => _pickups.CoinGroup = value; }
    public CanvasGroup? Group_ItemGemObtain { get => _pickups.GemGroup; set => _pickups.GemGroup = value; }
    public CanvasGroup? Group_ItemExpPotionObtain { get => _pickups.PotionGroup; set => _pickups.PotionGroup = value; }

    /// <summary>The pickup name of an id: the id in decimal.</summary>
    public static string ItemName(int itemId) => BattlePickups.ItemName(itemId);

    /// <inheritdoc cref="BattlePickups.CoinFactor"/>
    public static float CoinFactor() => BattlePickups.CoinFactor();

    /// <summary>One step of the "B" routine: a box or the obelisk somewhere around the character.</summary>
    public void PlaceArtifactItem() => _pickups.PlaceArtifactItem();

    /// <summary>Places a weighted-random "A" pickup at the world point; nothing when no kind is left.</summary>
    public void CreateRandomItem(Vector2 position) => _pickups.CreateRandomItem(position.X, position.Y);

    /// <summary>An enemy drop: at most one every <see cref="BattlePickups.CreateRandomItemCooldown"/> seconds of play.</summary>
    public void CreateRandomItemWithCooltime(float x, float y) => _pickups.CreateRandomItemWithCooltime(x, y);

    /// <inheritdoc cref="BattlePickups.Create_Item_Internal"/>
    public void Create_Item_Internal(float x, float y, int itemId) => _pickups.Create_Item_Internal(x, y, itemId);

    /// <inheritdoc cref="BattlePickups.Create_ItemArtifact_Internal"/>
    public void Create_ItemArtifact_Internal(float x, float y, int itemId) => _pickups.Create_ItemArtifact_Internal(x, y, itemId);

    /// <summary>A collected pickup leaves whichever list or slot holds it.</summary>
    internal void ForgetPickup(C_Battle_Item item) => _pickups.ForgetPickup(item);

    /// <inheritdoc cref="BattlePickups.RemoveExceededInGameItemA"/>
    public void RemoveExceededInGameItemA() => _pickups.RemoveExceededInGameItemA();

    public ItemInGame? SelectInGameItemA() => _pickups.SelectInGameItemA();

    /// <summary>A record drawn by weight; uniformly when every weight is 0; none from an empty list.</summary>
    public ItemInGame? SelectItemInGame(List<ItemInGame> records) => _pickups.SelectItemInGame(records);

    /// <inheritdoc cref="BattlePickups.RandomItemPosition"/>
    public Vector2 RandomItemPosition() => _pickups.RandomItemPosition();

    public void ItemCellObtain(ItemInGame record) => _pickups.ItemCellObtain(record);

    public void ItemGemObtain(ItemInGame record) => _pickups.ItemGemObtain(record);

    public void ItemExpPotionObtain(ItemInGame record) => _pickups.ItemExpPotionObtain(record);

    // The two spawner routines, started and stopped by these names.
    private IEnumerator Create_Item() => _pickups.PlaceCommonPickups();

    private IEnumerator Create_ItemArtifact() => _pickups.PlaceRarePickups();

    // ---- effect pools (BattlePools) ----

    public const int HitSparkCount = BattlePools.HitSparkCount;
    public const int MeteorLandCount = BattlePools.MeteorLandCount;

    public static List<C_Battle_BulletHit> List_BulletHit_Empty = new();
    public static List<Entity> List_MeteorLand_Empty = new();
    public static List<Entity> List_BulletSmoke_Empty = new();
    public static List<Entity> List_ExplosionEnemy_Empty = new();

    public Template? Obj_BulletHit { get => _pools.HitSparkTemplate; set => _pools.HitSparkTemplate = value; }

    public Template? Obj_MeteorLand { get => _pools.MeteorLandTemplate; set => _pools.MeteorLandTemplate = value; }

    public Template? Obj_BulletSmoke { get => _pools.SmokeTemplate; set => _pools.SmokeTemplate = value; }

    public Template? Obj_ExplosionEnemy { get => _pools.EnemyBlastTemplate; set => _pools.EnemyBlastTemplate = value; }

    public BattleProjectileBase? GetBulletObject(BattleProjectileBase.BulletId type) => _pools.GetBulletObject(type);

    public void RemoveBulletToPool(BattleProjectileBase bullet) => _pools.RemoveBulletToPool(bullet);

    /// <inheritdoc cref="BattlePools.GetBulletHit"/>
    public C_Battle_BulletHit? GetBulletHit(Vector2 position) => _pools.GetBulletHit(position);

    public void StartBulletHit(BattleProjectileBase.BulletId bulletHitId, bool isCritical, Vector2 position) => _pools.StartBulletHit(bulletHitId, isCritical, position);

    public void StartBulletHit(int bulletHitId, bool isCritical, Vector2 position) => _pools.StartBulletHit(bulletHitId, isCritical, position);

    // ---- kill grounds (KillGrounds) ----

    /// <summary>The death-time ground (with <see cref="C_DestroyEnemyDeathTime"/>), inactive except during a sweep.</summary>
    public Entity? Obj_EnemyDeathTimeGround_Destroy { get => _killGrounds.DeathTimeGround; set => _killGrounds.DeathTimeGround = value; }

    /// <summary>The full-screen armageddon animation (trigger "Start").</summary>
    public Animator? Anim_ArmageddonEffect { get => _killGrounds.ArmageddonAnimation; set => _killGrounds.ArmageddonAnimation = value; }

    /// <summary>The character's contact box and its shield's, switched off while the armageddon strikes.</summary>
    public Collider? BoxCollider_ObjUnit { get => _killGrounds.CharacterBox; set => _killGrounds.CharacterBox = value; }

    public Collider? BoxCollider_ObjShield { get => _killGrounds.ShieldBox; set => _killGrounds.ShieldBox = value; }

    /// <summary>Sweeps that switched the death-time ground on.</summary>
    public int DeathTimeSweeps => _killGrounds.DeathTimeSweeps;

    /// <summary>Starts the death-time sweep; the character's stat rebuild calls it the first time the effect is on.</summary>
    public void EnemyDeathTime() => _killGrounds.StartDeathTime();

    /// <summary>One armageddon strike (<see cref="KillGrounds.ArmageddonStrike"/>); the ability runs it on its own component.</summary>
    public IEnumerator Play_ArmageddonEffect() => _killGrounds.ArmageddonStrike();

    /// <summary>Hides the character's armageddon cooldown bar when the ability stops.</summary>
    public void ArmageddonAttack_Stop() => _killGrounds.HideArmageddonCooldown();

    // ---- enemy clock (EnemyClock) ----

    /// <summary>The steps of one enemy level (<see cref="EnemyClock.Tick"/>).</summary>
    public void EnemyLevelTick(int level) => _enemyClock.Tick(level);

    // Started and stopped by this name.
    private IEnumerator EnemyLevelUp() => _enemyClock.Run();

    // ---- run save (BattleRunSave) ----

    /// <summary>Times a periodic write of the run save was started by this controller.</summary>
    public int AutoSavesStarted => _runSave.AutoSavesStarted;

    /// <summary>The run has been saved periodically at least once.</summary>
    public bool gameSaved { get => _runSave.GameSaved; set => _runSave.GameSaved = value; }

    /// <summary>The scene's save writer; set by the battle scene.</summary>
    public InGameSaveManager? SaveManager { get => _runSave.SaveManager; set => _runSave.SaveManager = value; }

    /// <summary>Copies what a resume needs into the save mirror (<see cref="BattleRunSave.SetAutoSaveData"/>).</summary>
    public void SetAutoSaveData() => _runSave.SetAutoSaveData();

    /// <summary>Puts a resumed run back from the save mirror; a fresh run is left alone.</summary>
    public void LoadAutoSave() => _runSave.LoadAutoSave();

    /// <summary>The immediate save of a pause, a quit or a move to the title (<see cref="BattleRunSave.StartAutoSave"/>).</summary>
    public void StartAutoSave() => _runSave.StartAutoSave();

    /// <summary>The periodic save of the enemy clock.</summary>
    public void StartAutoSaveAsync() => _runSave.StartAutoSaveAsync();

    protected override void OnApplicationPause(bool paused) => _runSave.ApplicationPaused(paused);

    protected override void OnApplicationQuit() => _runSave.StartAutoSave();
}
