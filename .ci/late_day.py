#!/usr/bin/env python3
"""Readies a data folder for the CI's late-day screenshot: the tutorial done, day 21 at its boss step, the
highest level 22 (the third zone), a full front row of high turrets and a full storage, a bruised castle.
The folder must hold a store already (a short headless run makes one).

Standard library only. Usage: late_day.py DATA_DIR
"""
import json
import sqlite3
import sys


def main():
    if len(sys.argv) != 2:
        print("usage: late_day.py DATA_DIR", file=sys.stderr)
        return 2
    db = sqlite3.connect(f"{sys.argv[1]}/prefs.db")
    values = {
        "TUTORIAL": 1,
        "RATEUS": 1,
        "WAVE": 21,
        "MAXWAVE": 21,
        "STEP": 10.0,
        "MAXTURRETLEVEL": 22,
        "LEVEL": 9,
        "COIN": 4.2e9,
        "TOTALDIAMOND": 120.0,
        "CASTLE": 2.4,
        "RAGEEXP": 3.0,
    }
    board = {
        "slotses": [{"slotId": i, "turretId": 10 + (i % 6), "isLock": False} for i in range(12)],
        "activeSlotses": [{"slotId": i, "turretId": 18 + i, "isLock": False} for i in range(4)],
    }
    values["TURRETS"] = json.dumps(board)
    for key, value in values.items():
        db.execute("insert or replace into prefs (key, value) values (?, ?)", (key, value))
    db.commit()
    print("late_day: day 21, the boss step, a full front row of levels 19 to 22")
    return 0


if __name__ == "__main__":
    sys.exit(main())
