/*
 * Builds a LevelDatabase from its index asset and refuses content that play could not use. Load
 * copies the plain values, then loads maps, backgrounds, obstacle kinds, movable kinds, cars and
 * skins, and levels last, because ResolveLevel turns the names in a level into the kind objects
 * already stored on the database. Problems go through ContentJson.Fail, and the database is
 * returned only once the checks have passed, so a failed load leaves the caller with nothing half
 * built. ParseLevel sends a level given as text through the same ResolveLevel, and ReplaceLevel
 * can then swap it into a loaded database.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

public sealed partial class LevelDatabase
{
    /// <summary>
    /// Loads the database named <paramref name="name"/> and every asset it names, then checks what play relies on:
    /// every kind a level names is a kind of the database, car and skin ids are unique, the car catalogue covers the
    /// garage's 36 positions, every drawn vehicle has a parking space of its group in its level, and there are six
    /// line colours. Bad content throws <see cref="AssetException"/> naming the file, the field and the problem.
    /// </summary>
    public static LevelDatabase Load(AssetStore store, string name = ContentNames.LevelDatabase)
    {
        var file = store.Load<File>(name);
        // These values are copied unchecked; the checks follow. The object stays local until the
        // return, so a throw further down simply abandons it.
        var db = new LevelDatabase
        {
            vanPrefab = file.vanPrefab,
            van3Prefab = file.van3Prefab,
            shovelPrefab = file.shovelPrefab,
            chestPrefab = file.chestPrefab,
            coinPrefab = file.coinPrefab,
            parkingSpaceModels = file.parkingSpaceModels,
            brushHeight = file.brushHeight,
            parkingSpaceHeight = file.parkingSpaceHeight,
            startPointHeight = file.startPointHeight,
            LineColors = file.LineColors,
            placeholderTexture = file.placeholderTexture,
            greenTexture = file.greenTexture,
            redTexture = file.redTexture,
            itemBackgroundTexture = file.itemBackgroundTexture,
        };

        // Captures the store and the database name, so its failures are reported against the index
        // file itself; problems inside another asset call ContentJson.Fail with that asset's name.
        // The problem text is built before the call even when the check passes, so its expressions
        // must be valid in the good case too.
        void Require(bool ok, string field, string problem)
        {
            if (!ok) throw ContentJson.Fail(store, name, field, problem);
        }

        Require(file.LineColors.Length == LineColorCount, "LineColors",
            $"needs {LineColorCount} colours (Red, Yellow, Blue, Green, Van1/Van2 vans, Van3 vans and shovels), found {file.LineColors.Length}");
        Require(file.levels.Length > 0, "levels", "lists no level");
        Require(file.backGrounds.Length > 0, "backGrounds", "lists no background (entry 0 is every level's fallback)");
        Require(file.maps.Length > 0, "maps", "lists no map");
        // Pairing each value with its field name lets one loop report exactly which template is
        // blank.
        foreach (var (field, value) in new[]
                 {
                     ("vanPrefab", file.vanPrefab), ("van3Prefab", file.van3Prefab), ("shovelPrefab", file.shovelPrefab),
                     ("chestPrefab", file.chestPrefab), ("coinPrefab", file.coinPrefab),
                 })
            Require(!string.IsNullOrWhiteSpace(value), field, "needs a template name");
        Require(file.brushHeight >= 0 && file.parkingSpaceHeight >= 0 && file.startPointHeight >= 0,
            "brushHeight", "heights must not be negative");

        // The kinds keep the order of the file. Level codes store a kind as its position in these
        // lists, so reordering a list changes what existing codes mean.
        db.maps = LoadKinds<Map>(store, name, "maps", file.maps);
        for (int i = 0; i < db.maps.Length; i++)
        {
            var m = db.maps[i];
            if (string.IsNullOrWhiteSpace(m.MapPrefab)) throw ContentJson.Fail(store, m.Name, "mapPrefab", "needs a template name");
            // The negated form also rejects NaN, for which "X <= 0" would be false and let the map
            // through. Level codes use this size to bound where placements may lie.
            if (!(m.Size.X > 0 && m.Size.Y > 0)) throw ContentJson.Fail(store, m.Name, "size", $"width and height must be positive, found [{m.Size.X}, {m.Size.Y}]");
        }

        db.backGrounds = LoadKinds<BackGround>(store, name, "backGrounds", file.backGrounds);
        for (int i = 0; i < db.backGrounds.Length; i++)
            if (string.IsNullOrWhiteSpace(db.backGrounds[i].BackGroundPrefab))
                throw ContentJson.Fail(store, db.backGrounds[i].Name, "backGroundPrefab", "needs a template name");

        db.obstacles = LoadKinds<Obstacle>(store, name, "obstacles", file.obstacles);
        for (int i = 0; i < db.obstacles.Length; i++) CheckObstacleKind(store, db.obstacles[i]);

        db.movableObjects = LoadKinds<MovableObject>(store, name, "movableObjects", file.movableObjects);
        for (int i = 0; i < db.movableObjects.Length; i++) CheckMovableKind(store, db.movableObjects[i]);

        db.playerCars = LoadPlayerCars(store, name, file.playerCars);
        db.parkingSpaces = LoadParkingSpaces(store, name, file.parkingSpaces);
        Require(file.parkingSpaceModels.Length > 0, "parkingSpaceModels", "lists no display model");

        // Levels come after the four kind lists because ResolveLevel searches those lists; moved
        // earlier, it would search lists that are not filled yet.
        db.levels = new Level[file.levels.Length];
        var levelNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < file.levels.Length; i++)
        {
            var levelName = file.levels[i];
            CheckExists(store, name, $"levels[{i}]", levelName);
            if (!levelNames.Add(levelName))
                throw ContentJson.Fail(store, name, $"levels[{i}]", $"'{levelName}' is listed twice (each level is one step of the road)");
            var level = store.Load<Level>(levelName);
            // Must be set before ResolveLevel, which uses the name as the file its messages point
            // to.
            level.Name = levelName;
            ResolveLevel(store, db, level);
            db.levels[i] = level;
        }
        return db;
    }

    /// <summary>
    /// Loads the named assets in list order, so result[i] is the kind called names[i], and stamps
    /// each with the name that Find later compares. The set turns away a repeated name before it is
    /// loaded again. An empty list gives an empty array: Load refuses that beforehand for maps and
    /// backgrounds, while an empty movable list fails later, when a level's vehicle finds no kind.
    /// </summary>
    static T[] LoadKinds<T>(AssetStore store, string database, string field, string[] names) where T : ContentKind
    {
        var result = new T[names.Length];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
        {
            if (!seen.Add(names[i]))
                throw ContentJson.Fail(store, database, $"{field}[{i}]", $"'{names[i]}' is listed twice (each kind gets one pool)");
            CheckExists(store, database, $"{field}[{i}]", names[i]);
            var kind = store.Load<T>(names[i]);
            kind.Name = names[i];
            result[i] = kind;
        }
        return result;
    }

    /// <summary>
    /// Checks a name in three steps whose order matters. Blank or null goes first, since the later
    /// tests read the string; the path shape comes next, so the store is not asked about a name
    /// that leaves the folder; existence is last. Only a whole ".." segment is refused:
    /// "levels/../x" fails, "levels/a..b" passes. Line breaks and NULs in the name become spaces in
    /// the message.
    /// </summary>
    static void CheckExists(AssetStore store, string referrer, string field, string asset)
    {
        if (string.IsNullOrWhiteSpace(asset)) throw ContentJson.Fail(store, referrer, field, "names no asset");
        // A name is a path below content/: a control character or a step out of the folder is no asset name.
        if (asset.Any(char.IsControl) || asset.StartsWith('/') || asset.Split('/').Contains(".."))
            throw ContentJson.Fail(store, referrer, field, $"'{asset.ReplaceLineEndings(" ").Replace('\0', ' ')}' is not an asset name (a path below content/)");
        if (!store.Exists(asset))
            throw ContentJson.Fail(store, referrer, field, $"names '{asset}', but {ContentJson.Shown(store, asset)} does not exist");
    }

    /// <summary>
    /// Checks one obstacle kind on its own, before any level uses it. A footprint of zero is
    /// allowed here, unlike for vehicles, but a negative or NaN side is refused by the negated
    /// comparison.
    /// </summary>
    static void CheckObstacleKind(AssetStore store, Obstacle o)
    {
        if (string.IsNullOrWhiteSpace(o.ObstaclePrefab)) throw ContentJson.Fail(store, o.Name, "obstaclePrefab", "needs a template name");
        // This lists the types that are refused, so a new vehicle type must be added here or it
        // will be accepted as an obstacle. CheckMovableKind works the other way round and lists
        // what it accepts.
        if (o.ElementType is ElementType.PlayerCar or ElementType.Van or ElementType.Shovel or ElementType.Max)
            throw ContentJson.Fail(store, o.Name, "elementType", $"'{o.ElementType}' is not an obstacle type");
        if (o.ElementGroup == ElementGroup.Max) throw ContentJson.Fail(store, o.Name, "group", "'Max' is not a group");
        if (!(o.Size.X >= 0 && o.Size.Y >= 0)) throw ContentJson.Fail(store, o.Name, "size", "the footprint must not be negative");
        if (o.PoolSize < 0) throw ContentJson.Fail(store, o.Name, "poolSize", $"must not be negative, found {o.PoolSize}");
    }

    /// <summary>
    /// Checks one vehicle kind, whose footprint must be above zero. The car case compares by enum
    /// order, so it holds only while the groups up to Green are the car colours; a value inserted
    /// before Green would count as one. A type without a case throws inside the switch.
    /// </summary>
    static void CheckMovableKind(AssetStore store, MovableObject m)
    {
        if (string.IsNullOrWhiteSpace(m.MovablePrefab)) throw ContentJson.Fail(store, m.Name, "movablePrefab", "needs a template name");
        if (!(m.Size.X > 0 && m.Size.Y > 0)) throw ContentJson.Fail(store, m.Name, "size", "the footprint must be positive");
        // The group picks the line colour and the parking space, so it must fit the vehicle type.
        bool fits = m.ElementType switch
        {
            ElementType.PlayerCar => m.ElementGroup <= ElementGroup.Green,
            ElementType.Van => m.ElementGroup is ElementGroup.Van1 or ElementGroup.Van2 or ElementGroup.Van3,
            ElementType.Shovel => m.ElementGroup == ElementGroup.Shovel,
            _ => throw ContentJson.Fail(store, m.Name, "elementType", $"'{m.ElementType}' is not a vehicle type (PlayerCar, Van or Shovel)"),
        };
        // Reached only with a valid vehicle type, so this is purely a mismatch of type and group,
        // such as a Shovel in group Van1.
        if (!fits)
            throw ContentJson.Fail(store, m.Name, "group", $"'{m.ElementGroup}' does not suit a {m.ElementType} " +
                "(cars: Red, Yellow, Blue or Green; vans: Van1, Van2 or Van3; shovels: Shovel)");
    }

    /// <summary>
    /// Loads the car catalogue, itself an asset named by the database: a bad catalogue name is
    /// reported against the database, a bad entry against the catalogue. The car count is a
    /// minimum, and ids may have gaps or come in any order as long as they are unique and include
    /// 0.
    /// </summary>
    static PlayerCar[] LoadPlayerCars(AssetStore store, string database, string catalogue)
    {
        CheckExists(store, database, "playerCars", catalogue);
        var cars = store.Load<PlayerCarCatalogue>(catalogue).cars;
        if (cars.Length < RequiredPlayerCars)
            throw ContentJson.Fail(store, catalogue, "cars",
                $"holds {cars.Length} cars; the garage's four pages of nine need {RequiredPlayerCars}");
        // Maps each id to the index that first used it, so a clash can name both entries: if cars
        // 2 and 7 share id 5, the message is about cars[7].Id and points to cars[2].
        var ids = new Dictionary<int, int>();
        for (int i = 0; i < cars.Length; i++)
        {
            var c = cars[i];
            // Must come before the first read of c.Id, because a JSON array can hold null entries.
            if (c == null) throw ContentJson.Fail(store, catalogue, $"cars[{i}]", "is empty");
            if (ids.TryGetValue(c.Id, out int first))
                throw ContentJson.Fail(store, catalogue, $"cars[{i}].Id", $"id {c.Id} is already used by cars[{first}]");
            ids.Add(c.Id, i);
            if (string.IsNullOrWhiteSpace(c.DisplayName)) throw ContentJson.Fail(store, catalogue, $"cars[{i}].DisplayName", "needs a localisation term");
            if (string.IsNullOrWhiteSpace(c.CarModel)) throw ContentJson.Fail(store, catalogue, $"cars[{i}].CarModel", "needs a template name");
        }
        // A new player owns and drives car 0 (the record's default car id).
        if (!ids.ContainsKey(0)) throw ContentJson.Fail(store, catalogue, "cars", "has no car with id 0, the starter car");
        return cars;
    }

    /// <summary>
    /// Follows the pattern of LoadPlayerCars for the skins, but needs only one entry, which must
    /// then be the one with id 0.
    /// </summary>
    static ParkingSpaceData[] LoadParkingSpaces(AssetStore store, string database, string catalogue)
    {
        CheckExists(store, database, "parkingSpaces", catalogue);
        var skins = store.Load<ParkingSpaceCatalogue>(catalogue).parkingSpaces;
        if (skins.Length == 0) throw ContentJson.Fail(store, catalogue, "parkingSpaces", "holds no skin");
        var ids = new Dictionary<int, int>();
        for (int i = 0; i < skins.Length; i++)
        {
            var s = skins[i];
            if (s == null) throw ContentJson.Fail(store, catalogue, $"parkingSpaces[{i}]", "is empty");
            if (ids.TryGetValue(s.Id, out int first))
                throw ContentJson.Fail(store, catalogue, $"parkingSpaces[{i}].Id", $"id {s.Id} is already used by parkingSpaces[{first}]");
            ids.Add(s.Id, i);
            // A space of group g shows texture min(4, g): Red, Yellow, Blue, Green, then every van and shovel space.
            if (s.Textures == null || s.Textures.Length < 5)
                throw ContentJson.Fail(store, catalogue, $"parkingSpaces[{i}].Textures",
                    $"needs 5 textures (Red, Yellow, Blue, Green, vans and shovels), found {s.Textures?.Length ?? 0}");
            // Covers the whole array, so textures beyond the required five must be named as well.
            for (int t = 0; t < s.Textures.Length; t++)
                if (string.IsNullOrWhiteSpace(s.Textures[t]))
                    throw ContentJson.Fail(store, catalogue, $"parkingSpaces[{i}].Textures[{t}]", "needs a texture name");
        }
        // Waits until the loop has ended, since the starter skin may stand anywhere in the list.
        if (!ids.ContainsKey(0)) throw ContentJson.Fail(store, catalogue, "parkingSpaces", "has no skin with id 0, the starter skin");
        return skins;
    }

    /// <summary>
    /// Turns the names in a level file into kinds, reading only the database's four kind lists; the
    /// store serves just to word failures. Levels naming the same kind share one object. Results
    /// are gathered in locals and handed over at the end, so a level that fails is left unresolved.
    /// </summary>
    static void ResolveLevel(AssetStore store, LevelDatabase db, Level level)
    {
        string file = level.Name;
        var map = Find(db.maps, level.mapName)
                  ?? throw ContentJson.Fail(store, file, "map", $"'{level.mapName}' is not a map of LevelDatabase.maps");
        // A missing background is allowed and stays null, but a name that is given must be found;
        // an empty string counts as given and fails.
        BackGround? background = null;
        if (level.backGroundName != null)
            background = Find(db.backGrounds, level.backGroundName)
                         ?? throw ContentJson.Fail(store, file, "backGround", $"'{level.backGroundName}' is not a background of LevelDatabase.backGrounds");

        // Obstacles are resolved before vehicles because the parking space check below searches
        // this finished array. A level without obstacles passes this step.
        var obstacles = new ObstacleData[level.obstacleEntries.Length];
        for (int i = 0; i < obstacles.Length; i++)
        {
            var e = level.obstacleEntries[i] ?? throw ContentJson.Fail(store, file, $"obstacles[{i}]", "is empty");
            var kind = Find(db.obstacles, e.obstacle)
                       ?? throw ContentJson.Fail(store, file, $"obstacles[{i}].obstacle", $"'{e.obstacle}' is not an obstacle kind of LevelDatabase.obstacles");
            obstacles[i] = new ObstacleData(kind, e.position, e.angle);
        }

        if (level.movableEntries.Length == 0) throw ContentJson.Fail(store, file, "movableObjects", "the level has no vehicle");
        var movables = new MovableObjectData[level.movableEntries.Length];
        for (int i = 0; i < movables.Length; i++)
        {
            var e = level.movableEntries[i] ?? throw ContentJson.Fail(store, file, $"movableObjects[{i}]", "is empty");
            var kind = Find(db.movableObjects, e.movableObject)
                       ?? throw ContentJson.Fail(store, file, $"movableObjects[{i}].movableObject", $"'{e.movableObject}' is not a movable kind of LevelDatabase.movableObjects");
            if (e.defaultLine.Length < 2)
                throw ContentJson.Fail(store, file, $"movableObjects[{i}].defaultLine",
                    $"the reference route needs at least 2 points, found {e.defaultLine.Length}");
            // Vans are exempt; a car or shovel needs a space of its own group, so a Red car needs
            // a ParkingSpace obstacle in group Red. The test is for existence, not number: one Red
            // space satisfies it for two Red cars. LevelCode.Decode applies the same rule, so
            // change both together.
            if (kind.ElementType != ElementType.Van && !HasSpaceOfGroup(obstacles, kind.ElementGroup))
                throw ContentJson.Fail(store, file, $"movableObjects[{i}]",
                    $"the {kind.ElementType} '{kind.Name}' of group {kind.ElementGroup} has no parking space of its group in this level");
            // The clone gives the placement its own route, so later writes to the entry's array do
            // not reach it. A shallow copy is enough because the points are structs.
            movables[i] = new MovableObjectData(kind, e.position, e.angle, (Vector3[])e.defaultLine.Clone());
        }
        level.Resolve(map, background, obstacles, movables);
    }

    /// <summary>
    /// A level read from JSON text (as a level file holds it) and resolved against this database's kinds, with the
    /// checks of a shipped level; <paramref name="name"/> names it in messages. For tools that try levels before
    /// they are written.
    /// </summary>
    public Level ParseLevel(AssetStore store, string json, string name)
    {
        // The result is not added to the database; ReplaceLevel does that. The name only labels
        // the level and its messages, and no asset of that name has to exist.
        var level = AssetStore.Parse<Level>(json, name);
        level.Name = name;
        ResolveLevel(store, this, level);
        return level;
    }

    /// <summary>Puts <paramref name="level"/> in place of level <paramref name="index"/> (tools that try levels in a running game).</summary>
    public void ReplaceLevel(int index, Level level)
    {
        // The cast folds both bounds into one comparison: -1 becomes 4294967295, which is above
        // any length. The level itself is not examined, so pass one that is already resolved, as
        // ParseLevel and LevelCode.Decode return it.
        if ((uint)index >= (uint)levels.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {levels.Length} levels");
        levels[index] = level;
    }

    /// <summary>
    /// Shared by ResolveLevel and LevelCode.Decode. Type and group must both match, so a coin in
    /// group Red does not count as a Red space. An empty array gives false.
    /// </summary>
    internal static bool HasSpaceOfGroup(ObstacleData[] obstacles, ElementGroup group)
    {
        for (int i = 0; i < obstacles.Length; i++)
        {
            // A placement may have no kind, as an extra coin does, hence the null test.
            var o = obstacles[i].obstacle;
            if (o != null && o.ElementType == ElementType.ParkingSpace && o.ElementGroup == group) return true;
        }
        return false;
    }

    /// <summary>
    /// Compares names exactly, including case, and returns null when nothing matches, which
    /// ResolveLevel turns into an error naming the field. LoadKinds has refused duplicates, so the
    /// first match is the only one.
    /// </summary>
    static T? Find<T>(T[] kinds, string name) where T : ContentKind
    {
        for (int i = 0; i < kinds.Length; i++)
            if (string.Equals(kinds[i].Name, name, StringComparison.Ordinal)) return kinds[i];
        return null;
    }
}
