-- Players: a display name and the SHA-256 of their secret token (the token itself is never stored).
CREATE TABLE players (
    id          bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    name        text        NOT NULL,
    token_hash  bytea       NOT NULL UNIQUE,
    created_at  timestamptz NOT NULL DEFAULT now()
);

-- Verified runs: the replay as submitted and the result its replay gave. A replay counts once: its SHA-256 is
-- unique, so a player's resubmission finds their run and a replay downloaded from a board cannot be claimed again.
CREATE TABLE runs (
    id          bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    player_id   bigint      NOT NULL REFERENCES players (id),
    replay_hash bytea       NOT NULL UNIQUE,
    board       text        NOT NULL,
    score       integer     NOT NULL,
    stars       integer     NOT NULL,
    frames      integer     NOT NULL,
    replay      bytea       NOT NULL,
    created_at  timestamptz NOT NULL DEFAULT now()
);

-- A board holds each player's best run on it ("city/3", "daily/2027-01-03").
CREATE TABLE board_entries (
    board       text        NOT NULL,
    player_id   bigint      NOT NULL REFERENCES players (id),
    run_id      bigint      NOT NULL REFERENCES runs (id),
    score       integer     NOT NULL,
    stars       integer     NOT NULL,
    PRIMARY KEY (board, player_id)
);
CREATE INDEX board_entries_rank ON board_entries (board, score DESC, run_id);
