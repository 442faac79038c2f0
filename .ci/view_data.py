#!/usr/bin/env python3
"""Copies a played data folder for one of CI's views and changes the copy: KEY=VALUE sets a saved value
(MAXTURRETLEVEL=12 brings the desert, 22 the snowfield; STEP=10 the boss; REWARDPLAYMS=1000000 a ready chest),
--empty-front takes the turrets off the front row, so that the zombie walks up to the gate and strikes it.

Standard library only. Usage: view_data.py SRC DST [--empty-front] [KEY=VALUE ...]
"""
import json
import shutil
import sqlite3
import sys


def main():
    if len(sys.argv) < 3:
        print("usage: view_data.py SRC DST [--empty-front] [KEY=VALUE ...]", file=sys.stderr)
        return 2
    src, dst, edits = sys.argv[1], sys.argv[2], sys.argv[3:]
    shutil.rmtree(dst, ignore_errors=True)
    shutil.copytree(src, dst, ignore=shutil.ignore_patterns("*.lock", "gatehold.log*"))
    db = sqlite3.connect(f"{dst}/prefs.db")
    for edit in edits:
        if edit == "--empty-front":
            row = db.execute("select value from prefs where key = 'TURRETS'").fetchone()
            board = json.loads(row[0]) if row else {"slotses": [], "activeSlotses": []}
            for slot in board.get("activeSlotses", []):
                slot["turretId"] = -1
            db.execute("insert or replace into prefs (key, value) values ('TURRETS', ?)", (json.dumps(board),))
            continue
        key, _, value = edit.partition("=")
        db.execute("insert or replace into prefs (key, value) values (?, ?)", (key, float(value)))
    db.commit()
    print(f"view_data: {dst} ({' '.join(edits) or 'as played'})")
    return 0


if __name__ == "__main__":
    sys.exit(main())
