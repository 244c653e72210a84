using Tarnholm.Platform;

namespace Tarnholm.Game;

public static partial class Tuning
{
    /// <summary>The player record's defaults, energy regeneration and the sign-in screen.</summary>
    public static class Profile
    {
        public const string DefaultUserName = "Guest";
        public const int StartLevel = 1;
        public const int StartGold = 100;
        public const int StartEnergy = 6;

        /// <summary>Owned-count slots, one per weapon item of the catalogue.</summary>
        public const int ItemCount = 24;

        /// <summary>Weapon slots, one per piece kind (pawn to king).</summary>
        public const int WeaponSlots = 6;

        public const int WeeklyDays = 7;

        /// <summary>Slot value for "nothing equipped".</summary>
        public const int NoWeapon = -1;

        /// <summary>The energy cap is the level plus this.</summary>
        public const int EnergyCapOverLevel = 5;

        /// <summary>Minutes of real time per regenerated energy unit; a unit needs strictly more than this.</summary>
        public const double EnergyMinutesPerUnit = 30.0;

        /// <summary>Seconds between regeneration checks.</summary>
        public const float EnergyCheckPeriod = 60f;

        /// <summary>Path the time service answers on, below the address in the settings.</summary>
        public const string TimeServicePath = "/api/ip";

        public static readonly Color Failure = new(1, 0, 0, 1);
        public static readonly Color Success = new(0, 1, 0, 1);
    }
}
