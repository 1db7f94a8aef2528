/*
 * Gives the game's categories, states and options fixed integer codes, and holds no logic of its
 * own.
 */
namespace Ringfire.Game.Data;

// Every enumeration the game stores or compares, in one place; the numbers are stored in saves and
// tables, so members are never renumbered.

public enum MONEY_TYPE { COIN = 0, GEM = 1, PARTS = 2 }

/// <summary>
/// Has no NONE member, so a default or zeroed value reads as POWER.
/// </summary>
public enum UPGRADE_TYPE { POWER = 0, HP = 1, SPEED = 2 }

public enum REWARD_TYPE { MONEY = 0, DRONE = 1 }

/// <summary>
/// Values run from 0 to 12 without gaps, so the next free number is 13.
/// </summary>
public enum ACHIEVEMENT
{
    STAGE = 0, KILL = 1, DRONE_BREAK = 2, UPGRADE = 3, DRONE_UPGRADE = 4, FREE_GEM = 5, REVIVE = 6, BUFF = 7,
    INGAME_ITEM = 8, NICKNAME = 9, LOSE = 10, SLOT = 11, ADS = 12,
}

public enum BUFF_TYPE { ADS = 0, GEM = 1 }

public enum OPTION_TYPE { BGM = 0, FX = 1, PUSH = 2 }

public enum WEAPON_TYPE { SINGLE = 0, GUIDE = 1, CANNON = 2, BEAM = 3, CLOUD = 4, MINE = 5, SPEAR = 6, MINION = 7 }

public enum ENEMY_TYPE { NORMAL = 0, OBSTACLE = 1, BOSS = 2 }

public enum ENEMY_AI
{
    SIMPLE = 0, SIMPLE_FOLLOW = 1, TURRET = 2, FAST_RANDOM = 3, SIMPLE_SHOT = 4, FAST_FOLLOW = 5, SIMPLE_TARGET = 6,
}

/// <summary>
/// SPEED is 4 here but 2 in UPGRADE_TYPE, so a number from one must not be cast to the other.
/// </summary>
public enum ITEM_TYPE { POWER = 0, SHIELD = 1, ENERGY = 2, FURY = 3, SPEED = 4 }

public enum UNIT_STATUS { READY = 0, MOVE = 1, DUMMY = 2, DIE = 3 }

/// <summary>
/// Zero is NONE, so an unset field means no login type.
/// </summary>
public enum LOGIN_TYPE { NONE = 0, CUSTOM = 1, SOCIAL = 2, SOCIAL_NETWORK = 3 }

public enum LOBBY_FLOW { START = 0, TIME = 1, REWARD = 2, REVIEW = 3, MISSION = 4, SAVE = 5, RANK = 6, END = 7 }

public enum LOBBY_MODE { NONE = 0, MACHINE = 1, WEAPON = 2, SHOP = 3 }

public enum LOBBY_VIEW { NONE = 0, PREVIEW_MACHINE = 1, PREVIEW_MACHINE_SLOT = 2, PREVIEW_DRONE = 3 }
