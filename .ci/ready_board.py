#!/usr/bin/env python3
"""Readies a played data folder for the CI's windowed minute: two turrets of the highest level side by side
in storage slots 0 and 1, so that `drag storage 0 to storage 1` makes a new level and its presentation.
Checks that the tutorial is finished first.

Standard library only. Usage: ready_board.py DATA_DIR
"""
import json
import sqlite3
import sys


def main():
    if len(sys.argv) != 2:
        print("usage: ready_board.py DATA_DIR", file=sys.stderr)
        return 2
    db = sqlite3.connect(f"{sys.argv[1]}/prefs.db")
    prefs = dict(db.execute("select key, value from prefs"))
    if prefs.get("TUTORIAL") != 1:
        print(f"ready_board: the tutorial is not finished (TUTORIAL={prefs.get('TUTORIAL')})", file=sys.stderr)
        return 1
    top = int(prefs.get("MAXTURRETLEVEL", 1))
    board = json.loads(prefs["TURRETS"]) if "TURRETS" in prefs else {"slotses": [], "activeSlotses": []}
    storage = {s["slotId"]: s for s in board.get("slotses", [])}
    for i in (0, 1):
        storage[i] = {"slotId": i, "turretId": top - 1, "isLock": False}
    board["slotses"] = [storage[k] for k in sorted(storage)]
    db.execute("update prefs set value = ? where key = 'TURRETS'", (json.dumps(board),))
    if db.total_changes == 0:
        db.execute("insert into prefs (key, value) values ('TURRETS', ?)", (json.dumps(board),))
    db.commit()
    print(f"ready_board: storage 0 and 1 hold level {top}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
