/*
 * Feeds JSON text to the combat balance parser and checks both the values it keeps and the
 * messages it reports. Most tests start from one valid document and swap a single section for a
 * broken one, so the error found can only come from that section. Faults show up in two places:
 * the error list of the balance that was parsed, and the log of the test host, which has to exist
 * before any parsing starts. Bullets and colours fall back to built-in values, while a broken
 * weapon is dropped from the list.
 */
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;

namespace Quillmoor.Game.Tests.Combat;

/// <summary>The combat data file: the shipped one is valid, and every broken field is named and replaced.</summary>
public sealed class CombatBalanceTests : IDisposable
{
    /// <summary>
    /// Parse takes the text directly, so this path is never opened here; it only appears as the
    /// prefix of each message.
    /// </summary>
    private const string File = "Combat/test.json";
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each argument replaces one whole section, and null keeps the valid text. The doubled dollar
    /// sign makes single braces plain JSON, so only double braces insert a value.
    /// </summary>
    private static string Valid(string? weapons = null, string? heavy = null, string? colors = null) => $$"""
        {
          "damageTypeColors": {{colors ?? """{ "m_keys": [0, 1, 2], "m_values": [ { "r": 1, "g": 1, "b": 1, "a": 1 }, { "r": 1, "g": 0.5, "b": 0, "a": 1 }, { "r": 1, "g": 0, "b": 0, "a": 1 } ] }"""}},
          "weapons": {{weapons ?? """[ { "name": "Pistol", "id": 1, "weaponLevel": 1, "range": 9, "damage": 12, "fireRate": 0.5, "reloadTime": 1.4, "magazineSize": 8, "weaponType": "OneHanded" } ]"""}},
          "bullets": {
            "plain": { "speed": 30, "size": 0.1, "color": { "r": 1, "g": 1, "b": 0, "a": 1 }, "impactColor": { "r": 1, "g": 1, "b": 0, "a": 1 }, "trail": false },
            "heavy": {{heavy ?? """{ "speed": 24, "size": 0.3, "cooldown": 3, "baseProjectileDamage": 6, "maxProjectileDamage": 30, "pushAmount": 2.5, "color": { "r": 0.5, "g": 0.5, "b": 0.5, "a": 1 }, "impactColor": { "r": 0.5, "g": 0.5, "b": 0.5, "a": 1 }, "trail": false }"""}},
            "poison": { "speed": 26, "size": 0.2, "cooldown": 4, "baseProjectileDamage": 2, "maxProjectileDamage": 12, "poisonDuration": 3, "color": { "r": 0, "g": 1, "b": 0, "a": 1 }, "impactColor": { "r": 0, "g": 1, "b": 0, "a": 1 }, "trail": true },
            "lightning": { "speed": 40, "size": 0.16, "cooldown": 5, "baseProjectileDamage": 4, "maxProjectileDamage": 24, "bounceCount": 3, "maxDistanceBetweenEnemies": 4, "color": { "r": 0, "g": 0, "b": 1, "a": 1 }, "impactColor": { "r": 0, "g": 0, "b": 1, "a": 1 }, "trail": true },
            "piercing": { "speed": 45, "size": 0.1, "cooldown": 4, "baseProjectileDamage": 5, "maxProjectileDamage": 25, "color": { "r": 1, "g": 0, "b": 1, "a": 1 }, "impactColor": { "r": 1, "g": 0, "b": 1, "a": 1 }, "trail": true },
            "explosive": { "speed": 22, "size": 0.26, "cooldown": 6, "baseProjectileDamage": 8, "maxProjectileDamage": 40, "explosionRadius": 2.5, "color": { "r": 1, "g": 0.4, "b": 0, "a": 1 }, "impactColor": { "r": 1, "g": 0.5, "b": 0, "a": 1 }, "trail": false }
          }
        }
        """;

    [Fact]
    public void TheShippedFileIsValidAndHoldsWeaponsOfBothKinds()
    {
        var balance = CombatBalance.Load();
        Assert.True(balance.IsValid, string.Join("\n", balance.Errors));
        Assert.Empty(_host.Errors);
        Assert.Contains(balance.Weapons, w => w.Data.WeaponType == WeaponType.TwoHanded);
        Assert.Contains(balance.Weapons, w => w.Data.WeaponType == WeaponType.OneHanded);
        // The count of distinct ids equals the count of weapons only when no id is used twice.
        Assert.Equal(balance.Weapons.Count, balance.Weapons.Select(w => w.Data.Id).Distinct().Count());
        Assert.Equal(3, balance.DamageTypeColors.Count);
    }

    [Fact]
    public void AValidTextIsReadFieldByField()
    {
        var balance = CombatBalance.Parse(Valid(), File);
        Assert.True(balance.IsValid, string.Join("\n", balance.Errors));
        var pistol = Assert.Single(balance.Weapons);
        // Comparing tuples checks all the fields at once. The floats can be compared exactly
        // because the JSON holds the same decimals as the literals here.
        Assert.Equal(("Pistol", 1, 9f, 12, 0.5f, 1.4f, 8), (pistol.Name, pistol.Data.Id, pistol.Data.Range, pistol.Data.Damage,
            pistol.Data.FireRate, pistol.Data.ReloadTime, pistol.Data.MagazineSize));
        Assert.Equal(2.5f, balance.Heavy.PushAmount);
        Assert.Equal(3, balance.Lightning.BounceCount);
        Assert.True(balance.Poison.Trail);
        // Keys and values are paired by their place in the two arrays: key 1 is second, so High
        // gets the second colour, 1, 0.5, 0.
        Assert.Equal(new Quillmoor.Engine.Color(1f, 0.5f, 0f), balance.DamageTypeColors[DamageType.High]);
    }

    /// <summary>
    /// The cases cover a text where a number belongs, a negative cooldown, a missing field, a
    /// colour part above 1, a fraction where a whole number belongs, and a section that is no
    /// object at all. The last one is reported for the section instead of for a field.
    /// </summary>
    [Theory]
    [InlineData("""{ "speed": "fast", "size": 0.3, "cooldown": 3, "baseProjectileDamage": 6, "maxProjectileDamage": 30, "pushAmount": 2.5, "color": { "r": 0.5, "g": 0.5, "b": 0.5, "a": 1 }, "impactColor": { "r": 0.5, "g": 0.5, "b": 0.5, "a": 1 }, "trail": false }""",
        "bullets.heavy.speed")]
    [InlineData("""{ "speed": 24, "size": 0.3, "cooldown": -1, "baseProjectileDamage": 6, "maxProjectileDamage": 30, "pushAmount": 2.5, "color": { "r": 0.5, "g": 0.5, "b": 0.5, "a": 1 }, "impactColor": { "r": 0.5, "g": 0.5, "b": 0.5, "a": 1 }, "trail": false }""",
        "bullets.heavy.cooldown")]
    [InlineData("""{ "speed": 24, "size": 0.3, "cooldown": 3, "baseProjectileDamage": 6, "maxProjectileDamage": 30, "color": { "r": 0.5, "g": 0.5, "b": 0.5, "a": 1 }, "impactColor": { "r": 0.5, "g": 0.5, "b": 0.5, "a": 1 }, "trail": false }""",
        "bullets.heavy.pushAmount")]
    [InlineData("""{ "speed": 24, "size": 0.3, "cooldown": 3, "baseProjectileDamage": 6, "maxProjectileDamage": 30, "pushAmount": 2.5, "color": { "r": 2, "g": 0.5, "b": 0.5, "a": 1 }, "impactColor": { "r": 0.5, "g": 0.5, "b": 0.5, "a": 1 }, "trail": false }""",
        "bullets.heavy.color.r")]
    [InlineData("""{ "speed": 24, "size": 0.3, "cooldown": 3, "baseProjectileDamage": 1.5, "maxProjectileDamage": 30, "pushAmount": 2.5, "color": { "r": 0.5, "g": 0.5, "b": 0.5, "a": 1 }, "impactColor": { "r": 0.5, "g": 0.5, "b": 0.5, "a": 1 }, "trail": false }""",
        "bullets.heavy.baseProjectileDamage")]
    [InlineData("7", "bullets.heavy is missing")]
    public void ABrokenBulletFieldIsLoggedWithFileAndFieldAndKeepsItsBuiltInValue(string heavy, string field)
    {
        // An empty object supplies no heavy bullet, so this parse yields the built-in one to
        // compare with.
        var fallback = CombatBalance.Parse("{}", File).Heavy;
        var balance = CombatBalance.Parse(Valid(heavy: heavy), File);
        // This list belongs to the second parse alone and must hold exactly one error. The host's
        // log is shared by both parses, so there the same text is only searched for.
        var error = Assert.Single(balance.Errors);
        Assert.StartsWith(File + ": " + field, error);
        Assert.Contains(error, _host.Errors);
        // The field's ending selects the value to compare. Only the speed and pushAmount cases
        // check the number that was kept; the others check the message.
        if (field.EndsWith("speed", StringComparison.Ordinal))
            Assert.Equal(fallback.Speed, balance.Heavy.Speed);
        if (field.EndsWith("pushAmount", StringComparison.Ordinal))
            Assert.Equal(fallback.PushAmount, balance.Heavy.PushAmount);
    }

    /// <summary>
    /// Zero is refused for both range and magazine size, as are an unknown weapon type and a
    /// missing name. A weapon gets no replacement values, so one bad field costs the whole entry.
    /// </summary>
    [Theory]
    [InlineData("""[ { "name": "Pistol", "id": 1, "weaponLevel": 1, "range": 0, "damage": 12, "fireRate": 0.5, "reloadTime": 1.4, "magazineSize": 8, "weaponType": "OneHanded" } ]""", "weapons[0].range")]
    [InlineData("""[ { "name": "Pistol", "id": 1, "weaponLevel": 1, "range": 9, "damage": 12, "fireRate": 0.5, "reloadTime": 1.4, "magazineSize": 0, "weaponType": "OneHanded" } ]""", "weapons[0].magazineSize")]
    [InlineData("""[ { "name": "Pistol", "id": 1, "weaponLevel": 1, "range": 9, "damage": 12, "fireRate": 0.5, "reloadTime": 1.4, "magazineSize": 8, "weaponType": "ThreeHanded" } ]""", "weapons[0].weaponType")]
    [InlineData("""[ { "id": 1, "weaponLevel": 1, "range": 9, "damage": 12, "fireRate": 0.5, "reloadTime": 1.4, "magazineSize": 8, "weaponType": "OneHanded" } ]""", "weapons[0].name")]
    public void ABrokenWeaponIsLeftOutWithItsFieldNamed(string weapons, string field)
    {
        var balance = CombatBalance.Parse(Valid(weapons: weapons), File);
        Assert.Empty(balance.Weapons);
        // The first error must name the field, while the notice that the weapon is left out may
        // stand anywhere in the list.
        Assert.StartsWith(File + ": " + field, balance.Errors[0]);
        Assert.Contains(balance.Errors, e => e.Contains("is left out", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoWeaponsWithOneIdKeepOnlyTheFirst()
    {
        // Both entries are valid on their own and differ in name and type, so only the shared id 3
        // can cause the second to be refused.
        var balance = CombatBalance.Parse(Valid(weapons: """
            [ { "name": "A", "id": 3, "weaponLevel": 1, "range": 9, "damage": 12, "fireRate": 0.5, "reloadTime": 1.4, "magazineSize": 8, "weaponType": "OneHanded" },
              { "name": "B", "id": 3, "weaponLevel": 1, "range": 9, "damage": 12, "fireRate": 0.5, "reloadTime": 1.4, "magazineSize": 8, "weaponType": "TwoHanded" } ]
            """), File);
        Assert.Equal("A", Assert.Single(balance.Weapons).Name);
        // The message points at index 1, the later entry, because the first one has already
        // claimed the id.
        Assert.StartsWith(File + ": weapons[1].id 3 is already used", balance.Errors[0]);
    }

    /// <summary>
    /// The first case has two keys for one value, the second never mentions key 2, which is
    /// reported by its name Critic, and the third has an unknown key 9 at index 2.
    /// </summary>
    [Theory]
    [InlineData("""{ "m_keys": [0, 1], "m_values": [ { "r": 1, "g": 1, "b": 1, "a": 1 } ] }""", "damageTypeColors.m_keys has 2 entries but m_values has 1")]
    [InlineData("""{ "m_keys": [0, 1], "m_values": [ { "r": 1, "g": 1, "b": 1, "a": 1 }, { "r": 1, "g": 1, "b": 1, "a": 1 } ] }""", "damageTypeColors has no entry for Critic")]
    [InlineData("""{ "m_keys": [0, 1, 9], "m_values": [ { "r": 1, "g": 1, "b": 1, "a": 1 }, { "r": 1, "g": 1, "b": 1, "a": 1 }, { "r": 1, "g": 1, "b": 1, "a": 1 } ] }""", "damageTypeColors.m_keys[2]")]
    public void BrokenDamageColoursAreNamedAndEveryTypeStillHasAColour(string colors, string message)
    {
        var balance = CombatBalance.Parse(Valid(colors: colors), File);
        // The message is looked for anywhere in the list, since key 9 in the third case also
        // leaves Critic without an entry of its own.
        Assert.Contains(balance.Errors, e => e.StartsWith(File + ": " + message, StringComparison.Ordinal));
        // Three colours remain whatever was wrong, so a lookup by damage type finds an entry even
        // after a bad file.
        Assert.Equal(3, balance.DamageTypeColors.Count);
    }

    [Fact]
    public void TextThatIsNoObjectGivesTheBuiltInNumbersAndOneError()
    {
        // The array is never closed, so the text is neither an object nor valid JSON. That must
        // give one error for the whole file, not one for each section it lacks.
        var balance = CombatBalance.Parse("[1, 2", File);
        Assert.Equal(File + ": the file is not a JSON object; the built-in combat numbers are used.", Assert.Single(balance.Errors));
        Assert.Equal(3, balance.DamageTypeColors.Count);
        Assert.True(balance.Heavy.Speed > 0f);
    }

    [Fact]
    public void AMissingFileIsLoggedAndTheBuiltInNumbersAreUsed()
    {
        // Loading does not throw for a missing file: it returns a balance that is marked invalid,
        // and the path appears in the log.
        var balance = CombatBalance.Load("Combat/none.json");
        Assert.False(balance.IsValid);
        Assert.Contains(_host.Errors, e => e.Contains("Combat/none.json", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownFieldIsWarnedAboutAndIgnored()
    {
        // The misspelt key is put in front of the real one, which stays in place. The document is
        // therefore still complete, and the stray field is the only thing to report.
        var balance = CombatBalance.Parse(Valid().Replace("\"weapons\":", "\"wepaons\": [], \"weapons\":", StringComparison.Ordinal), File);
        Assert.True(balance.IsValid);
        // The warning is searched for in the general log lines, since an unknown field must not
        // make the balance invalid.
        Assert.Contains(_host.LogLines, l => l.Message.Contains("wepaons is not a known field", StringComparison.Ordinal));
    }
}
