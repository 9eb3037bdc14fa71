-- Players are their Ed25519 public keys; the name is what boards show.
CREATE TABLE players (
    public_key BYTEA NOT NULL PRIMARY KEY,
    name TEXT NOT NULL,
    -- The signed time of the latest name change: an older signed change replayed later is refused.
    name_time BIGINT NOT NULL DEFAULT 0,
    created_at BIGINT NOT NULL
);

CREATE TABLE submissions (
    id BIGSERIAL PRIMARY KEY,
    -- SHA-256 of the recording's bytes: the same recording is one entry however often it is sent.
    recording_hash BYTEA NOT NULL UNIQUE,
    player_key BYTEA NOT NULL REFERENCES players (public_key),
    recording BYTEA NOT NULL,
    state TEXT NOT NULL CHECK (state IN ('pending', 'verified', 'rejected')),
    reason TEXT,
    submitted_at BIGINT NOT NULL,
    verified_at BIGINT,
    daily_date INTEGER NOT NULL,
    score INTEGER,
    distance DOUBLE PRECISION,
    coins INTEGER,
    frames INTEGER,
    -- What the replay came to (state digest, frames, figures): two verified runs alike in all of it are one run sent twice.
    replay_key TEXT
);

-- The queue: workers claim the oldest pending row with FOR UPDATE SKIP LOCKED.
CREATE INDEX submissions_pending ON submissions (id) WHERE state = 'pending';
CREATE UNIQUE INDEX submissions_replay ON submissions (replay_key) WHERE state = 'verified';
CREATE INDEX submissions_player ON submissions (player_key);

-- Each player's best verified run per board and period (board 0 the day's street, 1 the week, 2 all time).
CREATE TABLE board_entries (
    board SMALLINT NOT NULL,
    period INTEGER NOT NULL,
    player_key BYTEA NOT NULL,
    submission_id BIGINT NOT NULL,
    score INTEGER NOT NULL,
    distance DOUBLE PRECISION NOT NULL,
    coins INTEGER NOT NULL,
    achieved_at BIGINT NOT NULL,
    PRIMARY KEY (board, period, player_key)
);

-- A board read walks this index in rank order; ties go to the earlier submission.
CREATE INDEX board_rank ON board_entries (board, period, score DESC, submission_id);
