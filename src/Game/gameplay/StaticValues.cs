/*
 * Shares two flags, a countdown value and the table of opponent names as plain static fields, so
 * code can reach them without holding a reference to the run's GameData. No method, lock or change
 * event stands behind them: a write takes effect at the next read, and code that must react to a
 * change has to poll. The fields belong to the type and not to a scene object, so a value stays
 * until something assigns it again. The name table is filled once, when the type is initialised,
 * and its entries stay writable, so editing one changes it for later draws too.
 */
namespace Source.Scripts;

/// <summary>Process-wide values that outlive scene reloads; the level loader clears the two flags at every level start.</summary>
public static class StaticValues
{
    /// <summary>Seconds left in the current roulette cycle for the kill objects; written only with GameData.time, which sets both.</summary>
    public static float time;

    /// <summary>
    /// Starts false in a new process and then keeps its last value, since loading a scene does not
    /// touch a static field. Any new way of starting a level has to clear it as the level loader
    /// does, or that level begins with the value the previous one left behind.
    /// </summary>
    public static bool canChange;

    /// <summary>
    /// Under the same carry-over rule, a true left from a finished level would make the next one
    /// look ended to its readers from the first frame. It is a bare field with no setter logic, so
    /// assigning it does not move the game to another state, and a change of Bootstrap's state
    /// reaches it only if some code assigns it as well.
    /// </summary>
    public static bool gameEnded;

    /// <summary>
    /// Opponent display names, drawn uniformly over entries ("Cannon" and "Wraith" appear twice, so 310 entries
    /// hold 308 names). The first and eighth are short player handles of our own.
    /// </summary>
    public static string[] EN_LIST =
    {
        "Dash", "Nick", "John", "Ivan", "Tony Mont", "Fun Orange", "Fast Eagle", "Mo", "Punisher", "<=^_^=>", "Aspect",
        "Bender", "Big Papa", "Bowser", "Bruise", "Cannon", "Clink", "Cobra", "Colt", "Crank", "Creep", "Daemon",
        "Decay", "Diablo", "Doom", "Dracula", "Dragon", "Fender", "Fester", "Fisheye", "Flack", "Gargoyle", "Grave",
        "Gunner", "Hash", "Hashtag", "Indominus", "Ironclad", "Killer", "Knuckles", "Kraken", "Lynch", "Mad Dog",
        "O'Doyle", "Psycho", "Ranger", "Ratchet", "Reaper", "Rigs", "Ripley", "Roadkill", "Ronin", "Rubble", "Sasquatch",
        "Scar", "Shiver", "Skinner", "Skull Crusher", "Slasher", "Steelshot", "Surge", "Sythe", "Trip", "Trooper",
        "Tweek", "Vein", "Void", "Wardon", "Wraith", "Zero", "Steel", "Tito", "Titanium", "Iron-Cut", "Steel Forge",
        "Kevlar", "Bullet-Proof", "Hurricane", "Tempest", "Pursuit", "Lightning", "Fire-Bred", "Ironsides", "Iron Heart",
        "Steel Foil", "Upsurge", "Breaker", "Subversion", "Uprising", "Sabotage", "Rebellion", "Overthrow", "Dissent",
        "Insurgent", "Loch", "Rex", "Balrog", "Basilisk", "Cerberus", "Charybdis", "Cyclops", "Golem", "Hydra",
        "Manticore", "Minotaur", "Mothman", "Orthros", "Satyr", "Wendigo", "Behemoth", "Gorgon", "Leviathan", "Sylla",
        "Baal", "Azrael", "Ballistic", "Fury", "Wrath", "Rage", "Frenzy", "Furor", "Ire", "Madness", "Savage",
        "Mania", "Uproar", "Demented", "Schizo", "Manic", "Derange", "V", "Terminator", "Siddhartha", "Thor", "Khan",
        "Leonidas", "Hannibal", "Agrippa", "Atilla", "Conqueror", "Suleiman", "Napoleon", "Geronimo", "Dutch",
        "Dux", "Jesse James", "Darko", "Mad Max", "Billy the Butcher", "Maximus", "Leon", "Cyrus", "Mr. Blonde",
        "Matrix", "Bleed", "Nail", "Fist", "Tooth", "K-9", "Kneecap", "Soleus", "Blood", "X-Skull", "Jawbone",
        "Skeleton", "Craniax", "Bone", "Cut", "Gash", "Scab", "Gut", "Socket", "Footslam", "Head-Knocker", "Razor",
        "Slaughter", "Scalp", "Torque", "Wracker", "Wrecker", "Clencher", "Masher", "Crusher", "Slammer", "Thrasher",
        "Annihilator", "Destroyer", "Stabber", "Hitter", "Obliterator", "Exterminator", "Ruiner", "Finisher", "Overtaker",
        "Saboteur", "Rebel", "Eliminator", "Hell-Raiser", "Mutant", "Torpedo", "Cannon", "Mortar", "Siege", "Bullet",
        "Aero", "Albatross", "Arsenal", "Hornet", "Wildcat", "Hellcat", "Tomcat", "Panther", "Jaguar", "Bomber",
        "Strike Eagle", "Rimfire", "Centerfire", "Automatic", "Glock", "Sniper", "Carbine", "Javelin", "Howitzer",
        "Gatling", "Avenger", "Hazzard", "Demolition", "Chainsaw", "Wrench", "Power Train", "Excavator", "Shovel",
        "Yarder", "Trencher", "Pile Driver", "Terror", "Freak", "Axe", "Axe-man", "Executioner", "Hollowman", "Garrot",
        "Abyss", "Chasm", "Ghoul", "Demise", "Grim", "Menace", "Dementor", "Nightshade", "Venom", "The Unholy",
        "Rot", "Omen", "Midnight", "Phantom", "Sepulcher", "Damned", "Kafka", "Phantasm", "Scream", "Shriek", "Wraith",
        "Bodybag", "Morgue", "Camden", "Detroit", "McKinley", "Baltimore", "L.A.", "NYC", "Crown Heights", "Dirty Dirty",
        "ATL", "SeekNDstroy", "LaidtoRest", "TylerDurden", "SniperLyfe", "FightClubAlum", "BadBaneCat", "Bulletz4Breakfast",
        "IronMAN77", "PennywiseTheClown", "SilentWraith", "KillSwitch", "IndominusRexxx", "BigDamnHero", "Xenomorphing",
        "BluntMachete", "BloodyAssault", "ExecuteElectrocute", "AzogtheDefiler", "SevenofNine", "MadBabyMaker",
        "SuperGurl3000", "ImTheBirthdayGirl", "SniperPrincess", "CutiePatootie22", "CandyStripper", "PistolPrincess",
        "GlitterGunner", "FlameThrower", "MsPiggysREVENGE", "SmokinHotChick", "TiaraONtop", "PurpleBunnySlippers",
        "SmittenKitten66", "BluberriMuffins", "ShotHottie33", "HedgeH0g2",
    };
}
