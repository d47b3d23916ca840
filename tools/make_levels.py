#!/usr/bin/env python3
"""Writes assets/tables/levels.json and boss_levels.json: the first ten levels as authored, then levels 10 to 99
drawn from the module pools below with a fixed seed, and the strength curve of every level. Run from the repository
root after changing the pools or the curve; the pacing tool then shows what the change did."""
import json
import random

LEVELS = 100
AUTHORED = 10
# Modules by what they give the run: recruits grow the crowd, hazards and squads thin it.
RECRUITS = [2, 3, 14, 16, 17, 29, 31]
BIG_RECRUITS = [16, 17, 31, 29]
HAZARDS = [4, 5, 6, 7, 8, 9, 10, 13, 15, 18, 19, 20, 21, 22, 23, 26, 27, 28, 30]
# Hazard modules per level: (from level, count), the last that applies.
HAZARD_STEPS = [(0, 2), (20, 3)]
# A castle level's battle is its challenge, fought by the crowd that arrives: its run draws its hazards from those that
# thin a crowd least (the wall gaps and the narrow bridge cut one to their width, the jump gap and the saws catch the
# stragglers of a long one), so the crowd that gets through is the crowd that was gathered. The boost lane and the
# moving mix are none of them: they string a crowd out, and a castle fought by a crowd arriving in dribs is lost
# again and again.
CASTLE_HAZARDS = [7, 13, 18, 26, 27]
# The ambush (12) holds a wall with two narrow gaps: a castle level's squad is one of the others.
CASTLE_SQUADS = [11, 24, 25]
SQUADS = [11, 12, 24, 25]
START, RUN_OUT = 0, 1


def strength(level):
    """Enemies and bosses (percent of their tables) as the tables have them up to level 9, then a steady rise."""
    late = max(0, level - AUTHORED + 1)
    return 100 + 3 * late, 100 + 5 * late // 2


LAP_STRENGTH = 25
# The boss castle's boss keeps the armour an attempt took off it (a siege, as the endgame's bosses), so a boss that
# outlasts one crowd falls to the next. Its crowd's heroes grow about HERO_GROWTH in attack and health with every skin,
# and the skin with every SKIN_LEVELS levels up to the last skin: the boss grows alike, from the first boss castle
# on, times the boss castle curve below, and no lap adds to it.
HERO_GROWTH, SKIN_LEVELS, LAST_SKIN = 1.8, 2.5, 12
FIRST_BOSS_CASTLE = 9

# The challenge of the castles: (level, factor) points, straight between them, the last one from there on. A castle is
# a siege, so a factor above what the arriving crowd can beat costs a lost attempt or two, never a wall: the first
# castles fall to the first attempt, from the late teens a castle often holds out once, and the bosses rise alike.
# The defended castle's points lead the heroes' growth curve by the lead a gathering army of the late teens and
# twenties has over it (crowds of 80 to 100 against a score of defenders), the lead that fades once the skins run out.
CASTLE_CURVE = [(12, 2.3), (17, 6.5), (27, 7.9), (32, 4.6)]
BOSS_CASTLE_CURVE = [(9, 1.3), (14, 2.9), (19, 7.2), (29, 10.0)]
# A defended castle holds no more defenders than this: the strength grows with the level, and a siege of more
# defenders than a crowd fells in two attempts would be lost over and over.
CASTLE_DEFENDERS = 34


def curve(points, level):
    if level <= points[0][0]:
        return points[0][1]
    for (a, fa), (b, fb) in zip(points, points[1:]):
        if level <= b:
            return fa + (fb - fa) * (level - a) / (b - a)
    return points[-1][1]


# A defended castle's defenders are brigands whatever the skin: the castle's strength follows the heroes' growth from
# the second skin on, times the castle curve, and no lap adds to it.
def castle_strength(level):
    skins = min(LAST_SKIN, level / SKIN_LEVELS) - 1
    return max(100, int(round(100 * curve(CASTLE_CURVE, level) * HERO_GROWTH ** skins)))


def boss_castle_strength(level):
    skins = min(LAST_SKIN, level / SKIN_LEVELS) - FIRST_BOSS_CASTLE / SKIN_LEVELS
    return int(round(100 * curve(BOSS_CASTLE_CURVE, level) * HERO_GROWTH ** skins))


def castle(level):
    """Every fifth level from 9 ends in the boss castle; every fifth from 7 in a defended castle."""
    if level % 5 == 4 and level >= 9:
        return 2
    if level % 5 == 2 and level >= 7:
        return ((level - 7) // 5) % 2
    return -1


def modules(rng, level, castle_id):
    hazards = [n for start, n in HAZARD_STEPS if level >= start][-1]
    squads = 0 if level < 15 else 1
    picks = [rng.choice(BIG_RECRUITS if level >= 12 else RECRUITS)]
    picks += rng.sample(HAZARDS, hazards)
    picks += rng.sample(SQUADS, squads)
    second = rng.choice(RECRUITS)
    if second == picks[0]:
        # No module twice in a run, and a big camp's second is a small one: two big camps gather a crowd too big for the
        # board to sort in time.
        second = random.Random(level).choice([m for m in RECRUITS if m not in BIG_RECRUITS])
    picks.insert(2, second)
    picks = picks[:6]
    if castle_id in (0, 1):
        # A draw of its own, so the other levels keep theirs.
        gentle = random.Random(level)
        for i, m in enumerate(picks):
            if m in HAZARDS and m not in CASTLE_HAZARDS:
                picks[i] = gentle.choice([h for h in CASTLE_HAZARDS if h not in picks])
            elif m in SQUADS and m not in CASTLE_SQUADS:
                picks[i] = gentle.choice(CASTLE_SQUADS)
    return [START] + picks + [RUN_OUT]


def main():
    levels = json.load(open("assets/tables/levels.json"))[:AUTHORED]
    bosses = [b for b in json.load(open("assets/tables/boss_levels.json")) if b["level"] < AUTHORED]
    rng = random.Random(26)
    for row in levels:
        row["Strength"], row["Boss_strength"] = strength(row["Level"])
        row["Lap_strength"] = LAP_STRENGTH
    for level in range(AUTHORED, LEVELS):
        c = castle(level)
        ids = modules(rng, level, c)
        ids += [-1] * (8 - len(ids))
        count = 10 + level // 2
        row = {"Level": level}
        for slot in range(8):
            row["Module_%d" % (slot + 1)] = ids[slot]
        row["Enemy_count"] = count
        if c >= 0:
            row["Castle"] = c
        row["Strength"], row["Boss_strength"] = strength(level)
        if c == 2:
            row["Boss_strength"] = boss_castle_strength(level)
        if c in (0, 1):
            row["Strength"] = castle_strength(level)
        row["Lap_strength"] = 0 if c >= 0 else LAP_STRENGTH
        levels.append(row)
        boss = c == 2
        bosses.append({"level": level, "type": 1 if boss else 0, "id_boss": ((level - 9) // 5) % 3 if boss else -1,
                       "level_boss": level // 5 if boss else 0, "sum_boss": 1 if boss else 0,
                       "id_crept": min(level // 5, 7), "level_crept": 1 + level // 3,
                       "sum_crept": (min(count, CASTLE_DEFENDERS) if c in (0, 1) else count) if not boss else 6 + level // 5})
    with open("assets/tables/levels.json", "w") as f:
        f.write("[\n" + ",\n".join("  " + json.dumps(r) for r in levels) + "\n]\n")
    with open("assets/tables/boss_levels.json", "w") as f:
        f.write("[\n" + ",\n".join("  " + json.dumps(r) for r in bosses) + "\n]\n")


if __name__ == "__main__":
    main()
