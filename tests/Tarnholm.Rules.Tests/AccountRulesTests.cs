/*
 * Checks what AccountRules.Adopt does to a record when a player takes a name: a used record keeps
 * its progress, and a new one gets its starting energy and time.
 */
namespace Tarnholm.Rules.Tests;

public class AccountRulesTests
{
    [Fact]
    public void A_linked_guest_keeps_the_progress_and_its_energy_time_under_the_new_name_with_energy_within_the_cap()
    {
        var guest = Records.With(r =>
        {
            r.gold = 12345;
            r.level.levelNumber = 2;
            r.energy = 30;
            r.usedPromo.Add("TARNHOLM");
            r.lastTime = new DateTime(2020, 1, 1);
        });

        AccountRules.Adopt(guest, "Ayla", Records.Now);

        // Level 2 caps energy at 7, so 30 is cut down, while the old lastTime stays.
        Assert.Equal(("Ayla", 12345, 2, 7, new DateTime(2020, 1, 1)), (guest.userName, guest.gold, guest.level.levelNumber, guest.energy, guest.lastTime));
        Assert.Equal(["TARNHOLM"], guest.usedPromo);
    }

    [Fact]
    public void A_new_record_starts_its_energy_count_now()
    {
        var fresh = AccountRules.Adopt(new UserData(), "Bo", Records.Now).Value;
        Assert.Equal(("Bo", 6, Records.Now), (fresh.userName, fresh.energy, fresh.lastTime));
    }
}
