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
SQUADS = [11, 12, 24, 25]
START, RUN_OUT = 0, 1


def strength(level):
    """Enemies and bosses (percent of their tables) as the tables have them up to level 9, then a steady rise."""
    late = max(0, level - AUTHORED + 1)
    return 100 + 3 * late, 100 + 5 * late // 2


def castle(level):
    """Every fifth level from 9 ends in the boss castle; every fifth from 7 in a defended castle."""
    if level % 5 == 4 and level >= 9:
        return 2
    if level % 5 == 2 and level >= 7:
        return ((level - 7) // 5) % 2
    return -1


def modules(rng, level):
    hazards = 2 if level < 20 else 3
    squads = 0 if level < 15 else 1
    picks = [rng.choice(BIG_RECRUITS if level >= 12 else RECRUITS)]
    picks += rng.sample(HAZARDS, hazards)
    picks += rng.sample(SQUADS, squads)
    picks.insert(2, rng.choice(RECRUITS))
    picks = picks[:6]
    return [START] + picks + [RUN_OUT]


def main():
    levels = json.load(open("assets/tables/levels.json"))[:AUTHORED]
    bosses = [b for b in json.load(open("assets/tables/boss_levels.json")) if b["level"] < AUTHORED]
    rng = random.Random(26)
    for row in levels:
        row["Strength"], row["Boss_strength"] = strength(row["Level"])
        row["Lap_strength"] = 25
    for level in range(AUTHORED, LEVELS):
        ids = modules(rng, level)
        ids += [-1] * (8 - len(ids))
        count = 10 + level // 2
        row = {"Level": level}
        for slot in range(8):
            row["Module_%d" % (slot + 1)] = ids[slot]
        row["Enemy_count"] = count
        c = castle(level)
        if c >= 0:
            row["Castle"] = c
        row["Strength"], row["Boss_strength"] = strength(level)
        row["Lap_strength"] = 25
        levels.append(row)
        boss = c == 2
        bosses.append({"level": level, "type": 1 if boss else 0, "id_boss": ((level - 9) // 5) % 3 if boss else -1,
                       "level_boss": level // 5 if boss else 0, "sum_boss": 1 if boss else 0,
                       "id_crept": min(level // 5, 7), "level_crept": 1 + level // 3,
                       "sum_crept": count if not boss else 6 + level // 5})
    with open("assets/tables/levels.json", "w") as f:
        f.write("[\n" + ",\n".join("  " + json.dumps(r) for r in levels) + "\n]\n")
    with open("assets/tables/boss_levels.json", "w") as f:
        f.write("[\n" + ",\n".join("  " + json.dumps(r) for r in bosses) + "\n]\n")


if __name__ == "__main__":
    main()
